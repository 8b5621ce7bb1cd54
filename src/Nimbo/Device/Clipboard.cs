/*
 * Forwards clipboard calls to one AndroidBoard, created on the first call and kept for later ones.
 */
namespace Lua4Nimbo;

/// <summary>The system clipboard for the scripts.</summary>
public class Clipboard
{
    private static IBoard? _board;

    private static IBoard Board => _board ??= new AndroidBoard();

    public static void SetText(string str) => Board.SetText(str);

    public static string GetText() => Board.GetText();
}
