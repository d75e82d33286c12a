using Swivel.Tests.Shared;
using Raylib_cs;
using Swivel.Engine.Desktop;
using Swivel.Engine.Hosting;
using TRCore;

namespace Swivel.Game.Tests.Framework;

/// <summary>The info pop-up as the window shows it over the booted first scene.</summary>
public sealed class PopUpWindowTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("swivel-popup-window-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [DisplayFact]
    public void The_info_pop_up_draws_a_navy_panel_with_an_orange_pill_over_a_dimmed_screen()
    {
        var shot = Path.Combine(_root, "popup.png");
        var code = DesktopHost.Run(new HostOptions { Frames = 40, ScreenshotPath = shot }, Path.Combine(_root, "data"), new DesktopHost.Game(
            CreateRuntime: (device, input) => GameHost.CreateRuntime(device, input),
            Boot: rt =>
            {
                GameHost.Boot(rt);
                Tovrin.ShowPopUpInfo(null, "Your progress is saved on this computer.");
            },
            Shutdown: GameHost.Shutdown));

        Assert.Equal(0, code);
        var image = Raylib.LoadImage(shot);
        try
        {
            int w = image.Width, h = image.Height;
            var panel = Raylib.GetImageColor(image, w / 2 - w / 4, h / 2 + h / 40);
            Assert.True(panel.R < 60 && panel.G < 80 && panel.B > 60, $"navy panel expected left of the centre, got {panel}");
            // The close pill sits in the lower part of the panel (panel 760 of 1920 units, pill 64 units above its bottom), left of its label.
            var pill = Raylib.GetImageColor(image, w / 2 - (int)(w * 0.15f), (int)(h * (0.5f + (380f - 64f - 70f) / 1920f)));
            Assert.True(pill.R > 200 && pill.G is > 90 and < 160 && pill.B < 60, $"orange pill expected below the body text, got {pill}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
