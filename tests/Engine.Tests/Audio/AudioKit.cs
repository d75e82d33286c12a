using System.Buffers.Binary;
using Swivel.Engine.Audio;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Tests.Audio;

/// <summary>Small builders for audio tests: clips of exact length, WAV bytes, the game's real sound files, a recording device.</summary>
internal static class AudioKit
{
    /// <summary>A clip made in code, 1000 sample frames per second so sample counts read as milliseconds.</summary>
    public static AudioClip Clip(double seconds, int rate = 1000, string name = "clip") =>
        AudioClip.Create(name, rate, 1, (long)Math.Round(seconds * rate));

    public static AudioSource Source(AudioClip? clip = null, string name = "Source")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>A RIFF/WAVE file: a fmt chunk, optionally a chunk before the data (odd sizes get their pad byte), then silent data.</summary>
    public static byte[] Wav(int rate, int channels, int bits, int frames, ushort format = 1, bool extensible = false, int extraChunkSize = -1)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0u);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(extensible ? 40u : 16u);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels);
        w.Write((uint)rate);
        w.Write((uint)(rate * channels * bits / 8));
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0u);
            w.Write(format);
            w.Write(new byte[14]);
        }
        if (extraChunkSize >= 0)
        {
            w.Write("LIST"u8);
            w.Write((uint)extraChunkSize);
            w.Write(new byte[extraChunkSize + (extraChunkSize & 1)]);
        }
        w.Write("data"u8);
        var dataSize = frames * channels * bits / 8;
        w.Write((uint)dataSize);
        w.Write(new byte[dataSize]);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    /// <summary>The game's shipped sound folder, found from the test binary upwards.</summary>
    public static string GameSoundsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Game", "Content", "Sounds");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("src/Game/Content/Sounds not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Copies one of the game's sound files into the world's Content/Sounds.</summary>
    public static void CopyGameSound(TestWorld world, string fileName) =>
        WriteContentFile(world, "Sounds/" + fileName, File.ReadAllBytes(Path.Combine(GameSoundsFolder(), fileName)));

    public static void WriteContentFile(TestWorld world, string relativePath, byte[] bytes)
    {
        var file = Path.Combine(world.ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }
}

/// <summary>A device that remembers what it was told: every call, and the voices it holds now.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<int, Voice> Voices = new();

    public sealed record Voice(string Clip, double Position, float Volume, float Pitch, bool Loop, bool Paused);

    public void StartVoice(int voice, AudioClip clip, double position, float volume, float pitch, bool loop)
    {
        Calls.Add($"start {clip.Name}");
        Voices[voice] = new Voice(clip.Name, position, volume, pitch, loop, false);
    }

    public void UpdateVoice(int voice, float volume, float pitch, bool loop)
    {
        if (Voices.TryGetValue(voice, out var v))
            Voices[voice] = v with { Volume = volume, Pitch = pitch, Loop = loop };
    }

    public void PauseVoice(int voice)
    {
        Calls.Add($"pause {Voices[voice].Clip}");
        Voices[voice] = Voices[voice] with { Paused = true };
    }

    public void ResumeVoice(int voice)
    {
        Calls.Add($"resume {Voices[voice].Clip}");
        Voices[voice] = Voices[voice] with { Paused = false };
    }

    public void StopVoice(int voice)
    {
        if (Voices.Remove(voice, out var v))
            Calls.Add($"stop {v.Clip}");
    }

    /// <summary>The one voice playing a clip of that name.</summary>
    public Voice Of(string clip) => Voices.Values.Single(v => v.Clip == clip);
}
