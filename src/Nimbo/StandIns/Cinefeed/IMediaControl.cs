/*
 * Separates playback control from facts about the media; StandInPlatformPlayer implements both,
 * and MediaPlayer gives out that one object as Control and as Info.
 */
namespace Vantrel.Media.CinefeedVideo;

/// <summary>Playback control of an opened video.</summary>
public interface IMediaControl
{
    bool CanPlay();
    void Play();
    void Pause();
    void Stop();
    void Rewind();
    void Seek(float timeMs);
    bool IsPlaying();
    bool IsSeeking();
    bool IsPaused();
    bool IsFinished();
    bool IsBuffering();
    bool IsMuted();
    bool IsLooping();
    void SetLooping(bool looping);
    void MuteAudio(bool mute);
    float GetCurrentTimeMs();
    float GetBufferingProgress();
    int GetBufferedTimeRangeCount();
    bool HasMetaData();
}

/// <summary>What is known of the opened media.</summary>
public interface IMediaInfo
{
    /// <summary>
    /// 0 means the length is unknown, so check it before dividing by it.
    /// </summary>
    float GetDurationMs();
    int GetVideoWidth();
    int GetVideoHeight();
}
