-- Logs through each one-argument form of the script debug log, some lines with rich-text markup, and prints one
-- line; where each lands is read from outside the program.
local Debug = __ImportClass["NimboEngine.Debug"].__Static
Debug.Log("e2e script Log <color=red>plain</color>")
Debug.LogWarning("e2e script LogWarning <b>bold</b>")
Debug.LogError("e2e script LogError")
Debug.Info("e2e script Info <i>leaning</i>")
Debug.InfoWarning("e2e script InfoWarning")
Debug.InfoError("e2e script InfoError <size=20>big</size>")
print("e2e script print")
