using System;

namespace NimboEngine;

/// <summary>Interface helpers of the engine; here, the clipboard.</summary>
public static class GUIUtility
{
    private static string localBuffer = string.Empty;

    /// <summary>The clipboard the window back end installs; without one a buffer inside the process stands in.</summary>
    public static IClipboard? clipboard { get; set; }

    /// <summary>Text on the system clipboard (never null).</summary>
    public static string systemCopyBuffer
    {
        get
        {
            IClipboard? c = clipboard;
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
            IClipboard? c = clipboard;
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
