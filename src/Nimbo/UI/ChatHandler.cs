using Misc;

namespace Lua4Nimbo;

/// <summary>Holds the chat's three measuring labels (the widths of the chat windows) for the line layout.</summary>
public class ChatHandler : SingletonComponent<ChatHandler>
{
    public UILabel? mChatLabel_786;
    public UILabel? mChatLabel_620;
    public UILabel? mChatLabel_552;

    protected override void MyAwake()
    {
        if (mChatLabel_786) mChatLabel_786!.text = "786";
        if (mChatLabel_620) mChatLabel_620!.text = "620";
        if (mChatLabel_552) mChatLabel_552!.text = "552";
    }

    public static UILabel? getHandlerUILabel_786() => Instance ? Instance!.mChatLabel_786 : null;

    public static UILabel? getHandlerUILabel_620() => Instance ? Instance!.mChatLabel_620 : null;

    public static UILabel? getHandlerUILabel_552() => Instance ? Instance!.mChatLabel_552 : null;
}
