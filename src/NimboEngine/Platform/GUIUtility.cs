using System;

namespace NimboEngine;

/// <summary>Interface helpers of the engine; here, the clipboard.</summary>
public static class GUIUtility
{
    private static string localBuffer = string.Empty;

    /// <summary>
    /// Text on the system clipboard (never null): the clipboard of the installed <see cref="PlatformServices"/>,
    /// or without one a buffer inside the process.
    /// </summary>
    public static string systemCopyBuffer
    {
        get
        {
            IClipboard? c = PlatformServices.Current.Clipboard;
            if (c is null)
                return localBuffer;
            try
            {
                return c.GetText() ?? string.Empty;
            }
            catch (Exception e)
            {
                Debug.LogWarning("Could not read the clipboard: " + e.Message);
                return string.Empty;
            }
        }
        set
        {
            string text = value ?? string.Empty;
            IClipboard? c = PlatformServices.Current.Clipboard;
            if (c is null)
            {
                localBuffer = text;
                return;
            }
            try
            {
                c.SetText(text);
            }
            catch (Exception e)
            {
                Debug.LogWarning("Could not write the clipboard: " + e.Message);
            }
        }
    }
}
