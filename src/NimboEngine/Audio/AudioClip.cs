using System;
using System.IO;
using System.Threading.Tasks;

namespace NimboEngine;

public enum AudioDataLoadState
{
    Unloaded = 0,
    Loading = 1,
    Loaded = 2,
    Failed = 3,
}

public enum AudioClipLoadType
{
    DecompressOnLoad = 0,
    CompressedInMemory = 1,
    Streaming = 2,
}

/// <summary>
/// A sound: decoded samples (interleaved, −1..1) with their rate and channel count. A clip read from a file
/// decodes when it loads, at once or, with <see cref="loadInBackground"/>, on a worker whose result the main
/// thread takes over at the end of a frame. A file that cannot be decoded leaves the clip
/// <see cref="AudioDataLoadState.Failed"/> with the reason logged and in <see cref="loadError"/>.
/// </summary>
public sealed class AudioClip : Object
{
    private readonly Func<byte[]>? source;
    private readonly AudioType fileType;
    private float[] data = Array.Empty<float>();
    private Task<Decoded>? pending;

    private AudioClip(string name, Func<byte[]>? source, AudioType fileType)
    {
        base.name = name;
        this.source = source;
        this.fileType = fileType;
    }

    /// <summary>A clip of silence to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream)
    {
        if (lengthSamples < 0 || channels <= 0 || frequency <= 0)
            throw new ArgumentException("a clip needs a length of 0 or more samples, 1 or more channels and a positive rate");
        var clip = new AudioClip(name ?? string.Empty, null, AudioType.UNKNOWN)
        {
            channels = channels,
            frequency = frequency,
            data = new float[lengthSamples * channels],
            loadState = AudioDataLoadState.Loaded,
        };
        return clip;
    }

    /// <summary>A clip of a sound file's bytes (WAV or Ogg Vorbis, found by its header when the type is unknown).</summary>
    public static AudioClip FromBytes(string name, byte[] bytes, AudioType type = AudioType.UNKNOWN, bool loadInBackground = false)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        byte[] copy = (byte[])bytes.Clone();
        var clip = new AudioClip(name ?? string.Empty, () => copy, type) { loadInBackground = loadInBackground };
        clip.LoadAudioData();
        return clip;
    }

    /// <summary>A clip of a sound file; it loads now unless it loads in the background.</summary>
    public static AudioClip FromFile(string path, bool loadInBackground = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        var clip = new AudioClip(Path.GetFileNameWithoutExtension(path), () => File.ReadAllBytes(path), TypeOfFile(path)) { loadInBackground = loadInBackground };
        clip.LoadAudioData();
        return clip;
    }

    /// <summary>
    /// Why a clip of the sound file would fail to load, from the file's headers alone as its decoder reads them; null
    /// when they are sound. A file of an unknown kind is found by its header, as a load finds it.
    /// </summary>
    internal static string? FileProblem(string path, Stream stream)
    {
        AudioType type = TypeOfFile(path);
        if (type == AudioType.UNKNOWN)
        {
            var head = new byte[12];
            type = AudioDecoders.Sniff(head[..stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false)]);
            stream.Position = 0;
        }
        return AudioDecoders.HeaderProblem(stream, type);
    }

    /// <summary>
    /// Why the sound file's bytes are no whole sound: what decoding them as a load does says, or, for a WAV file whose
    /// data ends before the length its header gives, that it is cut short (a load plays what there is). Null when they
    /// decode whole. Makes no clip, so any thread may ask.
    /// </summary>
    internal static string? DecodeProblem(string path, byte[] bytes)
    {
        AudioType type = TypeOfFile(path);
        if (type == AudioType.UNKNOWN)
            type = AudioDecoders.Sniff(bytes);
        return Decode(() => bytes, type).Error ?? (type == AudioType.WAV ? AudioDecoders.WavCut(bytes) : null);
    }

    private static AudioType TypeOfFile(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".wav" => AudioType.WAV,
        ".ogg" => AudioType.OGGVORBIS,
        _ => AudioType.UNKNOWN,
    };

    public int channels { get; private set; } = 1;

    public int frequency { get; private set; } = 44100;

    public int samples => channels > 0 ? data.Length / channels : 0;

    /// <summary>Seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    public AudioDataLoadState loadState { get; private set; } = AudioDataLoadState.Unloaded;

    public bool loadInBackground { get; set; }

    public bool preloadAudioData { get; set; } = true;

    public AudioClipLoadType loadType { get; set; } = AudioClipLoadType.DecompressOnLoad;

    public bool ambisonic => false;

    /// <summary>Why the clip failed to load; null otherwise.</summary>
    public string? loadError { get; private set; }

    internal float[] Data => data;

    /// <summary>Bumped when the samples change, so that back ends drop what they made of the old ones.</summary>
    internal int Version { get; private set; }

    /// <summary>Starts (or runs) the decoding; true when the clip is loaded or loading.</summary>
    public bool LoadAudioData()
    {
        if (loadState is AudioDataLoadState.Loaded or AudioDataLoadState.Loading)
            return true;
        if (source is null)
            return false;
        if (loadInBackground)
        {
            loadState = AudioDataLoadState.Loading;
            Func<byte[]> read = source;
            AudioType type = fileType;
            pending = Task.Run(() => Decode(read, type));
            AudioMixer.TrackLoading(this);
            return true;
        }
        Finish(Decode(source, fileType));
        return loadState == AudioDataLoadState.Loaded;
    }

    public bool UnloadAudioData()
    {
        if (source is null || loadState == AudioDataLoadState.Loading)
            return false;
        data = Array.Empty<float>();
        loadState = AudioDataLoadState.Unloaded;
        Version++;
        return true;
    }

    public bool GetData(float[] into, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (loadState != AudioDataLoadState.Loaded)
            return false;
        int start = offsetSamples * channels;
        int n = Math.Min(into.Length, Math.Max(0, data.Length - start));
        Array.Copy(data, start, into, 0, n);
        return true;
    }

    public bool SetData(float[] from, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(from);
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length)
            return false;
        int n = Math.Min(from.Length, data.Length - start);
        Array.Copy(from, 0, data, start, n);
        Version++;
        return true;
    }

    /// <summary>Takes over a background decode once it is done; false while it still runs.</summary>
    internal bool TryFinishLoading()
    {
        if (pending is not { IsCompleted: true } task)
            return pending is null;
        pending = null;
        Finish(task.IsFaulted ? new Decoded(null, 0, 0, task.Exception?.GetBaseException().Message ?? "decoding failed") : task.Result);
        return true;
    }

    /// <summary>Waits for a background decode (tests, shutdown).</summary>
    internal void WaitForLoad()
    {
        try
        {
            pending?.Wait();
        }
        catch (AggregateException)
        {
            // The failure is read from the task by TryFinishLoading.
        }
        TryFinishLoading();
    }

    private void Finish(Decoded d)
    {
        if (d.Samples is null)
        {
            data = Array.Empty<float>();
            loadState = AudioDataLoadState.Failed;
            loadError = d.Error;
            Debug.LogError("AudioClip '" + name + "' cannot be loaded: " + d.Error, this);
        }
        else
        {
            data = d.Samples;
            channels = d.Channels;
            frequency = d.Rate;
            loadState = AudioDataLoadState.Loaded;
            loadError = null;
        }
        Version++;
    }

    private static Decoded Decode(Func<byte[]> read, AudioType type)
    {
        byte[] bytes;
        try
        {
            bytes = read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Decoded(null, 0, 0, "cannot read the file: " + e.Message);
        }
        try
        {
            if (type == AudioType.UNKNOWN)
                type = AudioDecoders.Sniff(bytes);
            return type switch
            {
                AudioType.WAV => AudioDecoders.Wav(bytes),
                AudioType.OGGVORBIS => AudioDecoders.Ogg(bytes),
                _ => new Decoded(null, 0, 0, "not a WAV or Ogg Vorbis file"),
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new Decoded(null, 0, 0, ExceptionText.Of(e));
        }
    }

    internal readonly record struct Decoded(float[]? Samples, int Channels, int Rate, string? Error);
}
