using System;
using System.Globalization;
using NimboEngine;
using Debug = NimboEngine.Debug;

/// <summary>UI queries and dumps for scripts.</summary>
public class NimboGUIHelper
{
    /// <summary>
    /// Logs every component of <paramref name="go"/> and its active descendants in the engine's order, one line each:
    /// the index from 0, two blanks, and the component's text.
    /// </summary>
    public static void LogAllGoComponents(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        Debug.Log("go所有组件为：");
        Component[] components = go.GetComponentsInChildren<Component>();
        for (int i = 0; i < components.Length; i++)
            Debug.Log(i.ToString(CultureInfo.InvariantCulture) + "  " + components[i]);
    }
}
