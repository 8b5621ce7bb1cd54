using FileLocation = global::Vantrel.Media.CinefeedVideo.MediaPlayer.FileLocation;

namespace Lua4Nimbo.NimboClass.Vantrel.Media.CinefeedVideo.MediaPlayer;

/// <summary>Script class "Vantrel.Media.CinefeedVideo.MediaPlayer.FileLocation": where a video path is resolved.</summary>
[ScriptClass(typeof(FileLocation))]
public static partial class FileLocationProxy;
