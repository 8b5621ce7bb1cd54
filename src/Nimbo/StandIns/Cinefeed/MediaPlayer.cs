/*
 * Drives one platform player from the component's frame callbacks and turns its state changes into
 * events. Opening only starts the work: a later Update raises MetaDataReady, ReadyToPlay and, with
 * automatic start, Started, all in one frame, and FirstFrameReady comes on the next. Three flags
 * remember which steps the current video has passed, and CloseVideo clears them for the next one.
 * The platform player is made on the first open and reused until OnDestroy.
 */
using System;
using System.IO;
using NimboEngine;

namespace Vantrel.Media.CinefeedVideo;

/// <summary>
/// The video-player component. This build's platform player decodes nothing (see
/// <see cref="StandInPlatformPlayer"/>) but keeps a real player's states, events and output texture, so that
/// everything built on the player works and can be tested.
/// </summary>
public partial class MediaPlayer : OstraBehaviour
{
    public enum FileLocation
    {
        AbsolutePathOrURL = 0,
        RelativeToProjectFolder = 1,
        RelativeToStreamingAssetsFolder = 2,
        RelativeToDataFolder = 3,
        RelativeToPeristentDataFolder = 4,
    }

    public FileLocation m_VideoLocation = FileLocation.RelativeToStreamingAssetsFolder;
    public string? m_VideoPath;
    public bool m_AutoOpen = true;
    public bool m_AutoStart = true;
    /// <summary>
    /// Looping and muting are handed to the player when a video opens; setting these fields later
    /// does not reach a video already open.
    /// </summary>
    public bool m_Loop;
    public bool m_Muted;

    private StandInPlatformPlayer? m_Player;
    private MediaPlayerEvent? m_events;
    private bool m_EventFired_ReadyToPlay;
    private bool m_EventFired_Started;
    private bool m_EventFired_MetaDataReady;

    public IMediaControl? Control => m_Player;

    public IMediaInfo? Info => m_Player;

    /// <summary>The frame the player shows, none until the first frame is ready.</summary>
    public Texture? TextureProducer => m_Player?.Texture;

    /// <summary>
    /// Created on first use, so a player nobody listens to has no event object, and FireEvent
    /// checks for that.
    /// </summary>
    public MediaPlayerEvent Events => m_events ??= new MediaPlayerEvent();

    protected override void Start()
    {
        if (m_AutoOpen && !string.IsNullOrEmpty(m_VideoPath))
            OpenVideoFromFile(m_VideoLocation, m_VideoPath!, m_AutoStart);
    }

    /// <summary>Makes the platform player when there is none yet.</summary>
    public void Initialise()
    {
        m_Player ??= new StandInPlatformPlayer();
    }

    public bool OpenVideoFromFile(FileLocation location, string path, bool autoPlay = true)
    {
        m_VideoLocation = location;
        m_VideoPath = path;
        m_AutoStart = autoPlay;
        Initialise();
        // True means the request was taken, not that the file exists; a missing file is reported
        // by the next Update as an Error event.
        return OpenVideoFromFile();
    }

    private bool OpenVideoFromFile()
    {
        if (m_Player == null || string.IsNullOrEmpty(m_VideoPath))
            return false;
        // Closing first lets listeners hear Closing for the previous video and resets the flags,
        // so the new one raises its events afresh.
        CloseVideo();
        m_Player.Open(ResolvePath(m_VideoLocation, m_VideoPath!));
        m_Player.MuteAudio(m_Muted);
        m_Player.SetLooping(m_Loop);
        return true;
    }

    /// <summary>
    /// The file a location and path name; null when a relative path would leave its folder, so that such a
    /// video fails to open instead of reading elsewhere.
    /// </summary>
    public static string? ResolvePath(FileLocation location, string path)
    {
        string? folder = location switch
        {
            FileLocation.RelativeToProjectFolder => Directory.GetCurrentDirectory(),
            FileLocation.RelativeToStreamingAssetsFolder => Application.streamingAssetsPath,
            FileLocation.RelativeToDataFolder => Application.dataPath,
            FileLocation.RelativeToPeristentDataFolder => Application.persistentDataPath,
            _ => null,
        };
        // Absolute paths and URLs have no folder to stay inside and are returned unchanged.
        if (folder == null)
            return path;
        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, path));
        // The trailing separator keeps sibling folders out: with root /data/video, the path
        // ../video2/a.mp4 resolves to /data/video2/a.mp4, which starts with the root but not with
        // /data/video/.
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    public void CloseVideo()
    {
        if (m_Player == null)
            return;
        // Closing is raised only for a video that got as far as its meta data, and before the
        // player closes, so listeners can still read its time and texture.
        if (m_EventFired_MetaDataReady)
            FireEvent(MediaPlayerEvent.EventType.Closing);
        m_Player.Close();
        m_EventFired_ReadyToPlay = m_EventFired_Started = m_EventFired_MetaDataReady = false;
    }

    /// <summary>Plays when the media can play; otherwise plays once it can.</summary>
    public void Play()
    {
        if (m_Player != null && m_Player.CanPlay())
            m_Player.Play();
        else
            m_AutoStart = true;
    }

    public void Pause()
    {
        if (m_Player != null && m_Player.IsPlaying())
            m_Player.Pause();
    }

    public void Stop() => m_Player?.Stop();

    public void Rewind(bool pause)
    {
        if (m_Player == null)
            return;
        if (pause)
            Pause();
        // Only the position changes; without the pause a playing video carries on from 0.
        m_Player.Rewind();
    }

    protected override void Update()
    {
        if (m_Player == null)
            return;
        if (m_Player.Failed)
        {
            // Closing leaves the failed state, so Error is raised once and not on every frame.
            m_Player.Close();
            FireEvent(MediaPlayerEvent.EventType.Error, ErrorCode.LoadFailed);
            return;
        }
        // This comes before the checks below because it can make the video playable, letting ready
        // and started follow in the same frame.
        m_Player.Update(Time.deltaTime, OnPlayerEvent);
        if (!m_EventFired_ReadyToPlay && m_Player.CanPlay())
        {
            m_EventFired_ReadyToPlay = true;
            FireEvent(MediaPlayerEvent.EventType.ReadyToPlay);
            if (m_AutoStart)
                m_Player.Play();
        }
        if (!m_EventFired_Started && m_Player.IsPlaying())
        {
            m_EventFired_Started = true;
            FireEvent(MediaPlayerEvent.EventType.Started);
        }
    }

    private void OnPlayerEvent(MediaPlayerEvent.EventType et)
    {
        if (et == MediaPlayerEvent.EventType.MetaDataReady)
            m_EventFired_MetaDataReady = true;
        // Clearing the flag lets a replay after the end raise Started again.
        if (et == MediaPlayerEvent.EventType.FinishedPlaying)
            m_EventFired_Started = false;
        FireEvent(et);
    }

    private void FireEvent(MediaPlayerEvent.EventType et, ErrorCode code = ErrorCode.None)
    {
        if (m_events != null && m_events.HasListeners())
            m_events.Invoke(this, et, code);
    }

    protected override void OnDestroy()
    {
        // Must run while m_Player is still set, or CloseVideo would return early and Closing would
        // not be raised.
        CloseVideo();
        m_Player = null;
    }
}
