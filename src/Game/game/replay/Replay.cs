using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

/// <summary>
/// A recorded round: which level (its number and template), the game version and random seed it ran with, the screen
/// size its pointer positions are in, every frame's time step and input, the chair's path, and how it ended (result,
/// time and a hash of the final poses, so a play-back can tell it came out the same).
/// </summary>
/// <remarks>
/// Stored in a small binary format of its own: a magic word and format version, the header, the frames, the poses and
/// a SHA-256 of everything before it. Little-endian throughout. A file that is truncated, changed or of another
/// format is refused with a <see cref="ReplayFormatException"/> that says why.
/// </remarks>
public sealed class Replay
{
    public const string FileExtension = ".swr";
    public const ushort FormatVersion = 1;
    private static readonly byte[] Magic = "SWRP"u8.ToArray();
    private const int HashLength = 32;
    private const int MaxText = 256;

    /// <summary>More frames than an hour at 240 a second is not a round of this game.</summary>
    public const int MaxFrames = 60 * 60 * 240;

    /// <summary>A file larger than this is not read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public string GameVersion { get; init; } = "";
    public int LevelNumber { get; init; }
    public string Template { get; init; } = "";
    public int Seed { get; init; }
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
    public bool Completed { get; set; }
    public float Seconds { get; set; }
    public string Reason { get; set; } = "";
    public ulong EndHash { get; set; }
    public List<ReplayFrame> Frames { get; } = new();
    public List<ChairPose> Poses { get; } = new();

    /// <summary>A file name for a level's best replay: the template name with anything but letters, digits, '-' and '_' left out.</summary>
    public static string FileNameFor(string template)
    {
        var safe = new StringBuilder();
        foreach (var c in template)
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
                safe.Append(c);
        return (safe.Length > 0 ? safe.ToString() : "level") + FileExtension;
    }

    // ---- writing ----

    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            WriteText(w, GameVersion);
            w.Write(LevelNumber);
            WriteText(w, Template);
            w.Write(Seed);
            w.Write(ScreenWidth);
            w.Write(ScreenHeight);
            w.Write(Completed);
            w.Write(Seconds);
            WriteText(w, Reason);
            w.Write(EndHash);
            w.Write(Frames.Count);
            foreach (var f in Frames)
            {
                w.Write(f.Delta);
                w.Write(f.Pointer.X);
                w.Write(f.Pointer.Y);
                w.Write((byte)f.Buttons);
                w.Write(f.KeysHeld);
                w.Write(f.KeysPressed);
                w.Write(f.PadHeld);
                w.Write(f.PadPressed);
                w.Write(f.Stick.X);
                w.Write(f.Stick.Y);
            }
            w.Write(Poses.Count);
            foreach (var p in Poses)
            {
                w.Write(p.Time);
                w.Write(p.Position.X);
                w.Write(p.Position.Y);
                w.Write(p.Position.Z);
                w.Write(p.Rotation.X);
                w.Write(p.Rotation.Y);
                w.Write(p.Rotation.Z);
                w.Write(p.Rotation.W);
            }
        }
        var body = buffer.ToArray();
        var all = new byte[body.Length + HashLength];
        body.CopyTo(all, 0);
        SHA256.HashData(body).CopyTo(all, body.Length);
        return all;
    }

    private static void WriteText(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > MaxText)
            Array.Resize(ref bytes, MaxText);
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    // ---- reading ----

    /// <summary>Reads a replay file; a file that cannot be read or is not a sound replay throws with the reason.</summary>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try
        {
            // Looked at before it is opened: a pipe or a device named like a replay would never end.
            var (kind, size) = Swivel.Engine.Storage.FileProbe.Probe(path);
            if (kind == Swivel.Engine.Storage.FileKind.Missing)
                throw new ReplayFormatException("no such file");
            if (kind != Swivel.Engine.Storage.FileKind.Regular)
                throw new ReplayFormatException("not a regular file");
            if (size > MaxFileBytes)
                throw new ReplayFormatException($"{size} bytes is too large for a replay");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException("cannot be read: " + e.Message);
        }
        return FromBytes(bytes);
    }

    public static Replay FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length + 2 || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFormatException("not a replay file (wrong magic word)");
        var version = BitConverter.ToUInt16(bytes[Magic.Length..(Magic.Length + 2)]);
        if (version != FormatVersion)
            throw new ReplayFormatException($"replay format {version} is not known to this game (it reads format {FormatVersion})");
        if (bytes.Length < Magic.Length + 2 + HashLength)
            throw new ReplayFormatException("file ends early (truncated)");
        var body = bytes[..^HashLength];
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes[^HashLength..]))
        {
            // A file cut short reads as one that ends early; anything else that fails the checksum was changed.
            try
            {
                Parse(body.ToArray());
            }
            catch (EndOfStreamException)
            {
                throw new ReplayFormatException("file ends early (truncated)");
            }
            catch (ReplayFormatException)
            {
            }
            throw new ReplayFormatException("checksum does not match (the file was changed or is damaged)");
        }
        try
        {
            return Parse(body.ToArray());
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFormatException("file ends early (truncated)");
        }
    }

    private static Replay Parse(byte[] body)
    {
        using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
        r.ReadBytes(Magic.Length);
        r.ReadUInt16();
        var replay = new Replay
        {
            GameVersion = ReadText(r, "game version"),
            LevelNumber = Positive(r.ReadInt32(), "level number"),
            Template = ReadText(r, "level template"),
            Seed = r.ReadInt32(),
            ScreenWidth = Positive(r.ReadInt32(), "screen width"),
            ScreenHeight = Positive(r.ReadInt32(), "screen height"),
        };
        replay.Completed = r.ReadBoolean();
        replay.Seconds = Finite(r.ReadSingle(), "round time");
        replay.Reason = ReadText(r, "round end reason");
        replay.EndHash = r.ReadUInt64();
        var frames = Count(r.ReadInt32(), MaxFrames, "frame count");
        for (var i = 0; i < frames; i++)
        {
            var f = new ReplayFrame
            {
                Delta = r.ReadSingle(),
                Pointer = new Vector2(r.ReadSingle(), r.ReadSingle()),
                Buttons = (ReplayFrame.Flags)r.ReadByte(),
                KeysHeld = r.ReadUInt64(),
                KeysPressed = r.ReadUInt64(),
                PadHeld = r.ReadUInt64(),
                PadPressed = r.ReadUInt64(),
                Stick = new Vector2(r.ReadSingle(), r.ReadSingle()),
            };
            if (!(f.Delta >= 0f && f.Delta <= 1f))
                throw new ReplayFormatException($"frame {i} has a time step of {f.Delta} s");
            if (!float.IsFinite(f.Pointer.X) || !float.IsFinite(f.Pointer.Y) || !float.IsFinite(f.Stick.X) || !float.IsFinite(f.Stick.Y))
                throw new ReplayFormatException($"frame {i} has a pointer or stick that is not a number");
            replay.Frames.Add(f);
        }
        var poses = Count(r.ReadInt32(), MaxFrames, "pose count");
        for (var i = 0; i < poses; i++)
        {
            var p = new ChairPose(r.ReadSingle(), new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
                new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
            if (!float.IsFinite(p.Time) || !float.IsFinite(p.Position.X + p.Position.Y + p.Position.Z)
                || !float.IsFinite(p.Rotation.X + p.Rotation.Y + p.Rotation.Z + p.Rotation.W))
                throw new ReplayFormatException($"chair pose {i} is not a number");
            replay.Poses.Add(p);
        }
        if (r.BaseStream.Position != r.BaseStream.Length)
            throw new ReplayFormatException($"{r.BaseStream.Length - r.BaseStream.Position} bytes follow the end of the replay");
        return replay;
    }

    private static string ReadText(BinaryReader r, string what)
    {
        var length = r.ReadUInt16();
        if (length > MaxText)
            throw new ReplayFormatException($"the {what} is {length} bytes long (at most {MaxText})");
        var bytes = r.ReadBytes(length);
        if (bytes.Length < length)
            throw new EndOfStreamException();
        return Encoding.UTF8.GetString(bytes);
    }

    private static int Positive(int value, string what) =>
        value > 0 ? value : throw new ReplayFormatException($"the {what} is {value}");

    private static int Count(int value, int max, string what) =>
        value >= 0 && value <= max ? value : throw new ReplayFormatException($"the {what} is {value} (0 to {max})");

    private static float Finite(float value, string what) =>
        float.IsFinite(value) ? value : throw new ReplayFormatException($"the {what} is not a number");

    // ---- storing ----

    /// <summary>Writes the replay atomically: a temporary file beside the target, flushed, then moved over it.</summary>
    public void Save(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(ToBytes());
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}

/// <summary>A replay file that is not a sound replay of this game; the message says why in a few words.</summary>
public sealed class ReplayFormatException(string reason) : Exception(reason);
