using System.Runtime.InteropServices;

namespace Swivel.Engine.Storage;

/// <summary>What a path names, found without opening it: opening a pipe blocks and reading a device never ends.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Other,
}

/// <summary>Looks at a path (symbolic links followed) without opening it: its kind and, for a regular file, its size.</summary>
public static class FileProbe
{
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int S_IFDIR = 0x4000;

    private static bool s_noStatx;

    public static (FileKind Kind, long Size) Probe(string path)
    {
        if (OperatingSystem.IsLinux() && !s_noStatx)
        {
            try
            {
                return ProbeLinux(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                s_noStatx = true;
            }
        }
        return ProbePortable(path);
    }

    // statx's record has the same layout on every Linux architecture: the mode is a 16-bit word at
    // byte 28 and the size a 64-bit word at byte 40 of its 256 bytes.
    private static unsafe (FileKind, long) ProbeLinux(string path)
    {
        byte* record = stackalloc byte[256];
        if (statx(AT_FDCWD, path, 0, STATX_TYPE | STATX_SIZE, record) != 0)
            return Marshal.GetLastPInvokeError() == 2 /* ENOENT */ ? (FileKind.Missing, 0) : ProbePortable(path);
        int mode = *(ushort*)(record + 28) & S_IFMT;
        long size = *(long*)(record + 40);
        return mode switch
        {
            S_IFREG => (FileKind.Regular, size),
            S_IFDIR => (FileKind.Directory, 0),
            _ => (FileKind.Other, 0),
        };
    }

    private static (FileKind, long) ProbePortable(string path)
    {
        try
        {
            if (Directory.Exists(path))
                return (FileKind.Directory, 0);
            var info = new FileInfo(path);
            return info.Exists ? (FileKind.Regular, info.Length) : (FileKind.Missing, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (FileKind.Other, 0);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);
}
