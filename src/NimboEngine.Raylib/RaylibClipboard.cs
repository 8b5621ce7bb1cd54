namespace NimboEngine.Raylib;

/// <summary>The window's clipboard. Only usable while the window is open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib_cs.Raylib.GetClipboardText_() ?? string.Empty;

    // The library copies the text into its own buffer, so the managed string may go away afterwards.
    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text ?? string.Empty);
}
