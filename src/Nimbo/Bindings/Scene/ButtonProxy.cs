using NimboEngine.Events;
using NimboEngine.UI;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine.UI;

/// <summary>
/// Script class "NimboEngine.UI.Button": script functions as click listeners. A live script function always reads
/// as the same wrapper, so the callback that removes a listener equals the one that added it.
/// </summary>
[ScriptClass(typeof(Button))]
public static partial class ButtonProxy
{
    [ScriptInstance] private static void AddListener(Button? button, NimboAction call) => Live(button).onClick.AddListener(call);

    [ScriptInstance] private static void RemoveListener(Button? button, NimboAction call) => Live(button).onClick.RemoveListener(call);
}
