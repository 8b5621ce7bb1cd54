namespace NimboEngine;

// Font files in the resources folder load as dynamic fonts.
public static partial class Resources
{
    private static void RegisterFontLoaders()
    {
        foreach (string extension in new[] { ".ttf", ".otf", ".ttc" })
            RegisterLoader(extension, typeof(Font), path => Font.LoadFromFile(path));
    }
}
