using ApplyT = global::Vantrel.Media.CinefeedVideo.ApplyToTextureWidgetTessel;
using MediaPlayerT = global::Vantrel.Media.CinefeedVideo.MediaPlayer;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Vantrel.Media.CinefeedVideo;

/// <summary>Script class "Vantrel.Media.CinefeedVideo.ApplyToTextureWidgetTessel": shows a player's frames on a UI texture.</summary>
[ScriptClass(typeof(ApplyT))]
public static partial class ApplyToTextureWidgetTesselProxy
{
    /// <summary>The UI texture widget that shows the frames.</summary>
    [ScriptInstance] private static UITexture? Get_uiTexture(ApplyT? adaptor) => Live(adaptor)._uiTexture;

    /// <summary>The frames go to this widget from the end of the frame on.</summary>
    [ScriptInstance] private static void Set_uiTexture(ApplyT? adaptor, UITexture? widget) => Live(adaptor)._uiTexture = LiveOrNull(widget);

    /// <summary>The player whose frames are shown.</summary>
    [ScriptInstance] private static MediaPlayerT? GetPlayer(ApplyT? adaptor) => Live(adaptor).Player;

    /// <summary>
    /// Listens to the new player from now on; until it has a frame, or with nil, the widget shows the default texture.
    /// </summary>
    [ScriptInstance] private static void SetPlayer(ApplyT? adaptor, MediaPlayerT? player) => Live(adaptor).Player = LiveOrNull(player);
}
