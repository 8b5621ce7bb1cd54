using System;
using ChatHandlerT = global::Lua4Nimbo.ChatHandler;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "ChatHandler": the three chat labels of the scene's one holder.</summary>
[ScriptClass(typeof(ChatHandlerT), "ChatHandler")]
public static partial class ChatHandlerProxy
{
    /// <summary>
    /// The holder's measuring label for the chat window 786 wide, or nil when it has none. Without a holder in the
    /// scene the call is an error.
    /// </summary>
    [ScriptStatic] private static UILabel? getHandlerUILabel_786() => Holder().mChatLabel_786;

    /// <summary>
    /// The holder's measuring label for the chat window 620 wide, or nil when it has none. Without a holder in the
    /// scene the call is an error.
    /// </summary>
    [ScriptStatic] private static UILabel? getHandlerUILabel_620() => Holder().mChatLabel_620;

    /// <summary>
    /// The holder's measuring label for the chat window 552 wide, or nil when it has none. Without a holder in the
    /// scene the call is an error.
    /// </summary>
    [ScriptStatic] private static UILabel? getHandlerUILabel_552() => Holder().mChatLabel_552;

    // Without the holder there is nothing to hand out, and the scripts get no result rather than nil.
    private static ChatHandlerT Holder() =>
#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
        ChatHandlerT.Instance is { } holder && holder ? holder : throw new NullReferenceException("no chat label holder in the scene");
#pragma warning restore CA2201
}
