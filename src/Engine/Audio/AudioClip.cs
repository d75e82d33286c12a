using Swivel.Engine.Content;

namespace Swivel.Engine.Audio;

/// <summary>
/// A sound: a WAV or Ogg Vorbis file in Content, known by its resource path ("Sounds/ui_click" finds
/// Sounds/ui_click.ogg, else Sounds/ui_click.wav; an explicit extension picks one). Its rate, channels and length
/// come from the file's header, so they are known without an audio device; the samples are the device's business.
/// Loaded once per path and shared; templates and data assets name clips by resource path.
/// </summary>
public sealed class AudioClip
{
    private static readonly string[] Extensions = [".ogg", ".wav"];

    private AudioClip(string name, string filePath, AudioFileFormat format, AudioHeader header)
    {
        Name = name;
        FilePath = filePath;
        Format = format;
        SampleRate = header.SampleRate;
        Channels = header.Channels;
        SampleCount = header.SampleCount;
    }

    /// <summary>The resource path the clip was loaded by, or the name given in code.</summary>
    public string Name { get; }

    /// <summary>The full path of the clip's file; empty for a clip made in code.</summary>
    public string FilePath { get; }

    public AudioFileFormat Format { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames in the whole clip (one frame holds a sample of every channel).</summary>
    public long SampleCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthSeconds;

    /// <summary>Length in seconds, at full precision.</summary>
    public double LengthSeconds => (double)SampleCount / SampleRate;

    /// <summary>The shared clip of a resource path in the current runtime's Content.</summary>
    /// <exception cref="ContentException">No such file, or it is not a WAV or Ogg Vorbis file (the message names the file).</exception>
    public static AudioClip Load(string resourcePath) =>
        (AudioClip)Runtime.Current.Content.LoadByPath(typeof(AudioClip), resourcePath);

    /// <summary>Reads a clip's header from a file outside the content cache.</summary>
    /// <exception cref="ContentException">The file is missing or not a WAV or Ogg Vorbis file.</exception>
    public static AudioClip FromFile(string file, string? name = null)
    {
        var full = Path.GetFullPath(file);
        var format = Path.GetExtension(full).ToLowerInvariant() switch
        {
            ".wav" => AudioFileFormat.Wav,
            ".ogg" => AudioFileFormat.OggVorbis,
            var other => throw new ContentException(full, "", $"'{other}' is not an audio file type (.ogg or .wav expected)"),
        };
        if (!File.Exists(full))
            throw new ContentException(full, "", "no such audio file");
        AudioHeader header;
        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 4096);
            header = format == AudioFileFormat.Wav ? WavHeader.Read(stream, full) : OggVorbisHeader.Read(stream, full);
        }
        catch (IOException e)
        {
            throw new ContentException(full, "", "cannot be read: " + e.Message, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ContentException(full, "", "cannot be read: " + e.Message, e);
        }
        return new AudioClip(name ?? Path.GetFileNameWithoutExtension(full), full, format, header);
    }

    /// <summary>A clip made in code with a given length and no samples: it plays silently, with exact timing.</summary>
    public static AudioClip Create(string name, int sampleRate, int channels, long sampleCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        return new AudioClip(name, "", AudioFileFormat.None, new AudioHeader(sampleRate, channels, sampleCount));
    }

    /// <summary>The loader the content library calls for a clip's resource path.</summary>
    internal static AudioClip LoadFromContent(ContentLibrary content, string resourcePath)
    {
        var extension = Path.GetExtension(resourcePath);
        if (extension.Length > 0 && Extensions.Contains(extension, StringComparer.OrdinalIgnoreCase))
            return FromFile(content.FileOf(resourcePath, ""), resourcePath);
        foreach (var ext in Extensions)
            if (content.Exists(resourcePath, ext))
                return FromFile(content.FileOf(resourcePath, ext), resourcePath);
        throw new ContentException(content.FileOf(resourcePath, ".ogg"), "", $"no audio file for '{resourcePath}' (.ogg or .wav)");
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
