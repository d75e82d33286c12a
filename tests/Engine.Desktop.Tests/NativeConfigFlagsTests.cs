using Raylib_cs;
using Swivel.Engine.Desktop;

namespace Swivel.Engine.Desktop.Tests;

public sealed class NativeConfigFlagsTests
{
    // The window's retry without multisampling depends on this; raylib's own API cannot withdraw the hint.
    [Fact]
    public void Multisampling_hint_can_be_withdrawn_before_a_window_opens()
    {
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Assert.True(Raylib.IsWindowState(ConfigFlags.Msaa4xHint));
        if (System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture != System.Runtime.InteropServices.Architecture.X64)
        {
            // Elsewhere the code shape is unknown: it must refuse rather than write anywhere.
            Assert.False(NativeConfigFlags.TryClear(ConfigFlags.Msaa4xHint));
            return;
        }

        Assert.True(NativeConfigFlags.TryClear(ConfigFlags.Msaa4xHint));

        Assert.False(Raylib.IsWindowState(ConfigFlags.Msaa4xHint));
        Assert.True(Raylib.IsWindowState(ConfigFlags.ResizableWindow));
    }
}
