using System;
using System.Globalization;
using NimboEngine;
using Debug = NimboEngine.Debug;

/// <summary>UI queries and dumps for scripts.</summary>
public class NimboGUIHelper
{
    /// <summary>The name of the sprite's atlas, or "" when it has none (or the one it had is gone).</summary>
    public static string GetSpriteAtlasName(UISprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        UIAtlas? atlas = sprite.atlas;
        return atlas ? atlas!.name : string.Empty;
    }

    /// <summary>Whether the atlas (or the one it stands in for) holds a sprite of that name.</summary>
    public static bool CheckIconExist(UIAtlas atlas, string name)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        return atlas.GetSprite(name) != null;
    }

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
