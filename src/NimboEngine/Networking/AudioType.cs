namespace NimboEngine;

/// <summary>The file type of downloaded audio; the numbers are the ones scripts pass.</summary>
public enum AudioType
{
    UNKNOWN = 0,
    ACC = 1,
    AIFF = 2,
    IT = 10,
    MOD = 12,
    MPEG = 13,
    OGGVORBIS = 14,
    S3M = 17,
    WAV = 20,
    XM = 21,
    XMA = 22,
    VAG = 23,
    AUDIOQUEUE = 24,
}
