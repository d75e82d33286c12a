using System.Runtime.InteropServices;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Clears a window configuration flag that raylib has already been given. raylib only ever ORs
/// flags in (SetConfigFlags, ClearWindowState refuses the multisampling hint before a window
/// exists), so after a window creation with 4x multisampling has failed there is no API to retry
/// without it. The flags word is found through SetConfigFlags' own machine code, which on x86-64
/// is a single "or %edi, flags(%rip)"; on any other code shape this gives up and says so.
/// </summary>
internal static class NativeConfigFlags
{
    /// <summary>Clears <paramref name="flag"/> from raylib's pending window flags; false when the library is not one this understands.</summary>
    public static unsafe bool TryClear(ConfigFlags flag)
    {
        if (RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            return false;
        }
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out nint library)
            || !NativeLibrary.TryGetExport(library, nameof(Raylib.SetConfigFlags), out nint entry))
        {
            return false;
        }
        byte* code = (byte*)entry;
        int at = 0;
        if (code[0] == 0xF3 && code[1] == 0x0F && code[2] == 0x1E && code[3] == 0xFA)
        {
            at = 4; // endbr64
        }
        // 09 3D disp32 = or %edi, disp32(%rip); then ret (C3).
        if (code[at] != 0x09 || code[at + 1] != 0x3D || code[at + 6] != 0xC3)
        {
            return false;
        }
        int displacement = *(int*)(code + at + 2);
        uint* flags = (uint*)(code + at + 6 + displacement);
        *flags &= ~(uint)flag;
        return !Raylib.IsWindowState(flag);
    }
}
