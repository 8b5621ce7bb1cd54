using NimboEngine;

namespace Vantrel.Media.CinefeedVideo;

/// <summary>
/// Shows the current frame of a video player on a UI toolkit texture widget (the default texture while the
/// player has no frame). It follows the player's events, and looks again after a change of player.
/// </summary>
public class ApplyToTextureWidgetTessel : OstraBehaviour
{
    public UITexture? _uiTexture;
    public Texture? _defaultTexture;

    [SerializeField]
    private MediaPlayer? _media;

    private bool refresh = true;
    private bool listening;

    /// <summary>The player whose frames are shown; a new one (or none) moves the listening over and refreshes the widget.</summary>
    public MediaPlayer? Player
    {
        get => _media;
        set
        {
            if (ReferenceEquals(_media, value))
                return;
            StopListening();
            _media = value;
            StartListening();
            refresh = true;
        }
    }

    protected override void Awake() => StartListening();

    protected override void LateUpdate()
    {
        Texture? frame = _media ? _media!.TextureProducer : null;
        if (!frame)
            frame = _defaultTexture;
        if (!_uiTexture)
            return;
        if (refresh || !ReferenceEquals(_uiTexture!.mainTexture, frame))
        {
            refresh = false;
            _uiTexture!.mainTexture = frame;
        }
    }

    protected override void OnDestroy() => StopListening();

    private void StartListening()
    {
        if (listening || !_media)
            return;
        _media!.Events.AddListener(OnMediaPlayerEvent);
        listening = true;
    }

    private void StopListening()
    {
        if (listening && _media is not null)
            _media.Events.RemoveListener(OnMediaPlayerEvent);
        listening = false;
    }

    private void OnMediaPlayerEvent(MediaPlayer mp, MediaPlayerEvent.EventType et, ErrorCode errorCode)
    {
        if (et is MediaPlayerEvent.EventType.FirstFrameReady or MediaPlayerEvent.EventType.Closing or MediaPlayerEvent.EventType.Started)
            refresh = true;
    }
}
