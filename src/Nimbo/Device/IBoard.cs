namespace Lua4Nimbo;

/// <summary>A clipboard back end.</summary>
public interface IBoard
{
    void SetText(string str);

    string GetText();
}
