using System;
using ChatHandlerT = global::Lua4Nimbo.ChatHandler;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "ChatHandler": the three chat labels of the scene's one holder.</summary>
[ScriptClass(typeof(ChatHandlerT), "ChatHandler")]
public static partial class ChatHandlerProxy
{
    [ScriptStatic] private static UILabel? getHandlerUILabel_786() => Holder().mChatLabel_786;

    [ScriptStatic] private static UILabel? getHandlerUILabel_620() => Holder().mChatLabel_620;

    [ScriptStatic] private static UILabel? getHandlerUILabel_552() => Holder().mChatLabel_552;

    // Without the holder there is nothing to hand out, and the scripts get no result rather than nil.
    private static ChatHandlerT Holder() =>
        ChatHandlerT.Instance ? ChatHandlerT.Instance! : throw new NullReferenceException("no chat label holder in the scene");
}
