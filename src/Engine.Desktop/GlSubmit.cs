using System.Runtime.InteropServices;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Hands the GL commands issued so far to the driver to start on, without waiting for them (glFlush). A software
/// rasteriser (the GL of a virtual screen) then draws what it has on its own threads while this thread goes on to
/// prepare the rest of the frame, instead of starting on the whole frame only when it is presented. The picture is
/// the same: the commands run in the order they were issued either way.
/// </summary>
internal static unsafe class GlSubmit
{
    // raylib's GL loader keeps each GL function in an exported pointer, filled in when the window's context is made.
    private const string FlushPointer = "glad_glFlush";

    private static nint s_pointer = -1;

    /// <summary>Whether a flush reaches the driver (false where the loader's pointer is not exported: the flush is then skipped).</summary>
    public static bool Available => Pointer() != 0 && *(nint*)Pointer() != 0;

    /// <summary>Draws raylib's pending batch and flushes; does nothing when the driver's flush cannot be reached.</summary>
    public static void Flush()
    {
        var pointer = Pointer();
        if (pointer == 0)
            return;
        var flush = (delegate* unmanaged<void>)*(nint*)pointer;
        if (flush == null)
            return;
        Rlgl.DrawRenderBatchActive();
        flush();
    }

    private static nint Pointer()
    {
        if (s_pointer == -1)
        {
            s_pointer = NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library)
                && NativeLibrary.TryGetExport(library, FlushPointer, out var address) ? address : 0;
        }
        return s_pointer;
    }
}
