using ApplyT = global::Vantrel.Media.CinefeedVideo.ApplyToTextureWidgetTessel;
using MediaPlayerT = global::Vantrel.Media.CinefeedVideo.MediaPlayer;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Vantrel.Media.CinefeedVideo;

/// <summary>Script class "Vantrel.Media.CinefeedVideo.ApplyToTextureWidgetTessel": shows a player's frames on a UI texture.</summary>
[ScriptClass(typeof(ApplyT))]
public static partial class ApplyToTextureWidgetTesselProxy
{
    [ScriptInstance] private static UITexture? Get_uiTexture(ApplyT? adaptor) => Live(adaptor)._uiTexture;

    [ScriptInstance] private static void Set_uiTexture(ApplyT? adaptor, UITexture? widget) => Live(adaptor)._uiTexture = widget;

    [ScriptInstance] private static MediaPlayerT? GetPlayer(ApplyT? adaptor) => Live(adaptor).Player;

    [ScriptInstance] private static void SetPlayer(ApplyT? adaptor, MediaPlayerT? player) => Live(adaptor).Player = player;
}
