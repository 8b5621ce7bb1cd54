namespace Lua4Nimbo;

/// <summary>Screen recording; the desktop cannot record, so everything answers as unavailable.</summary>
public class VxReplayKit
{
    public static bool APIAvailable() => false;

    public static bool IsRecording() => false;

    public static bool StartRecording(bool enableMicrophone, bool enableCamera) => false;

    public static void StopRecording()
    {
    }

    public static string GetLastError() => string.Empty;

    public static bool RecordingAvailable() => false;

    public static bool Preview() => false;

    public static bool Discard() => false;
}
