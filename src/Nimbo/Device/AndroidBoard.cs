using NimboEngine;

namespace Lua4Nimbo;

/// <summary>The clipboard through the static methods of the app's native clipboard class; failures are not caught.</summary>
public class AndroidBoard : IBoard
{
    public JavaClass cb = new(JavaRuntime.ClipboardClassName);

    public void SetText(string str) => cb.CallStatic("setText", str);

    public string GetText() => cb.CallStatic<string>("getText") ?? string.Empty;
}
