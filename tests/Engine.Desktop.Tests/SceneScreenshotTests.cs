/*
 * Writes a scene as JSON into a temporary content folder, lets the desktop host load and draw it
 * for a few frames, and inspects the screenshot it saves. The first test samples pixels where the
 * camera and canvas should have put each object; the second draws a richer scene and checks only
 * that a sizeable picture came out. Both go through DesktopHost.Run, whose exit code must be 0
 * before the picture is examined.
 */
using Swivel.Tests.Shared;
using Raylib_cs;
using Swivel.Engine.Desktop;
using Swivel.Engine.Hosting;

namespace Swivel.Engine.Desktop.Tests;

/// <summary>The desktop host draws a test scene through its cameras and canvases, and the screenshot shows it where the scene puts it.</summary>
public sealed class SceneScreenshotTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("swivel-window-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Laid out so that each part owns its own region: the label in the top 300 canvas units, the
    /// bar in the bottom 300, and the box at the origin straight ahead of the camera. Moving or
    /// recolouring a part means changing the sample points or colour limits in the test below.
    /// </summary>
    private const string Scene = """
    { "name": "Test", "children": [
      { "name": "Camera", "position": [0, 0, -5], "components": [ { "type": "Camera", "FieldOfView": 60, "ClearColour": "#E9E4DC" } ] },
      { "name": "Light", "rotation": [50, -30, 0], "components": [ { "type": "DirectionalLight" } ] },
      { "name": "Box", "position": [0, 0, 0], "components": [ { "type": "ShapeRenderer", "Shape": "Box", "Colour": "#E63946", "CastsShadow": false } ] },
      { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
        { "name": "Bar", "components": [ { "type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [1, 0], "Pivot": [0.5, 0], "SizeDelta": [0, 300] },
                                         { "type": "UiImage", "Colour": "#1D3557" } ] },
        { "name": "Label", "components": [ { "type": "UiRect", "AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1], "SizeDelta": [0, 300] },
                                           { "type": "TextLabel", "Text": "HELLO", "FontSize": 200, "Colour": "#000000" } ] } ] }
    ] }
    """;

    [DisplayFact]
    public void Box_label_and_image_appear_where_the_scene_puts_them()
    {
        var content = Path.Combine(_root, "Content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        File.WriteAllText(Path.Combine(content, "Scenes", "Test.json"), Scene);
        // The shots folder is not created here, so the host has to create it before saving.
        var shot = Path.Combine(_root, "shots", "scene.png");
        var options = new HostOptions { Frames = 3, ScreenshotPath = shot };

        var code = DesktopHost.Run(options, Path.Combine(_root, "data"), new DesktopHost.Game(
            CreateRuntime: (device, input) => new Runtime(new RuntimeOptions { ContentRoot = content, Device = device, Input = input }),
            Boot: rt => rt.LoadSceneNow("Test"),
            Shutdown: rt => rt.RaiseApplicationQuit()));

        Assert.Equal(0, code);
        Assert.True(File.Exists(shot));
        // The pixels live in native memory that the garbage collector does not free, hence the
        // finally block.
        var image = Raylib.LoadImage(shot);
        try
        {
            int w = image.Width, h = image.Height;
            var centre = Raylib.GetImageColor(image, w / 2, h / 2);
            // The limits are loose because lighting changes the shade of the box, whose own colour
            // is 230, 57, 70.
            Assert.True(centre.R > 150 && centre.G < 90 && centre.B < 100, $"box red expected at the centre, got {centre}");
            // Image rows count down from the top, so h - 20 is near the bottom edge, inside the
            // bar.
            var bar = Raylib.GetImageColor(image, w / 2, h - 20);
            Assert.True(bar.R < 60 && bar.G < 80 && bar.B > 60 && bar.B < 120, $"navy bar expected at the bottom, got {bar}");
            // Ten pixels from the left edge at mid height is clear of the box, the label and the
            // bar, so only the clear colour 233, 228, 220 should be there.
            var floorBeside = Raylib.GetImageColor(image, 10, h / 2);
            Assert.True(floorBeside.R > 200 && floorBeside.G > 200, $"clear colour expected beside the box, got {floorBeside}");
            // The label's dark letters sit in the top band and nowhere in the band below it.
            Assert.True(CountDark(image, 0, h / 10) > 200, "label letters expected at the top");
            // With a height of 1200 this covers rows 300 to 399. Fewer than 5 rather than exactly
            // 0 leaves room for a stray pixel.
            Assert.True(CountDark(image, h / 4, h / 3) < 5, "nothing dark expected between the label and the box");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Mixes the cases that are drawn differently: shapes that cast shadows, a pane whose colour
    /// has alpha 66 in hex, and text with an outline. The emission rate is 0, so all particles come
    /// from the one burst of 60 at time 0. Both labels name Fonts/Quicksand-Bold, which must
    /// therefore exist in the content folder.
    /// </summary>
    private const string Showcase = """
    { "name": "Showcase", "children": [
      { "name": "Camera", "position": [0, 5, -6.5], "rotation": [35, 0, 0], "components": [ { "type": "Camera", "FieldOfView": 55, "ClearColour": "#CFE3F2" } ] },
      { "name": "Light", "rotation": [50, -30, 0], "components": [ { "type": "DirectionalLight" } ] },
      { "name": "Floor", "components": [ { "type": "ShapeRenderer", "Shape": "Plane", "Size": [30, 0, 30], "Colour": "#E9E4DC", "CastsShadow": false } ] },
      { "name": "Box", "position": [-1.6, 0.5, 0.5], "rotation": [0, 25, 0], "components": [ { "type": "ShapeRenderer", "Shape": "Box", "Colour": "#C8945A" } ] },
      { "name": "Ball", "position": [1.7, 0.6, 0.8], "components": [ { "type": "ShapeRenderer", "Shape": "Sphere", "Size": [1.2, 1.2, 1.2], "Colour": "#4D96FF" } ] },
      { "name": "Pillar", "position": [0, 0.9, 2.5], "components": [ { "type": "ShapeRenderer", "Shape": "Capsule", "Size": [0.7, 1.8, 0.7], "Colour": "#6BCB77" } ] },
      { "name": "Can", "position": [0.2, 0.45, -0.6], "components": [ { "type": "ShapeRenderer", "Shape": "Cylinder", "Size": [0.5, 0.9, 0.5], "Colour": "#E63946" } ] },
      { "name": "Glass", "position": [0, 1, 1.4], "components": [ { "type": "ShapeRenderer", "Shape": "Box", "Size": [3, 2, 0.05], "Colour": "#A8DADC66", "CastsShadow": false } ] },
      { "name": "Burst", "position": [0.2, 1.1, -0.6], "components": [ { "type": "ParticleSystem", "RatePerSecond": 0, "Bursts": [ { "Time": 0, "Count": 60 } ],
          "Lifetime": 2, "StartSpeedMin": 1.5, "StartSpeedMax": 3, "StartSize": 0.18, "ConeAngle": 70, "GravityFactor": 0.3,
          "StartColour": "#FFD93D", "EndColour": "#FF6B6B00", "Looping": false, "Duration": 2 } ] },
      { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
        { "name": "Title", "components": [ { "type": "UiRect", "AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1], "AnchoredPosition": [0, -60], "SizeDelta": [0, 200] },
                                           { "type": "TextLabel", "Text": "Showcase", "FontSize": 120, "Font": "Fonts/Quicksand-Bold", "Colour": "#FFFFFF", "Effect": "Outline" } ] },
        { "name": "Button", "components": [ { "type": "UiRect", "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "Pivot": [0.5, 0], "AnchoredPosition": [0, 160], "SizeDelta": [620, 170] },
                                            { "type": "UiImage", "Colour": "#FF7A00", "CornerRadius": 85 }, { "type": "Button" } ],
          "children": [ { "name": "Label", "components": [ { "type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1] },
                                                          { "type": "TextLabel", "Text": "PLAY", "FontSize": 64, "Font": "Fonts/Quicksand-Bold", "Colour": "#FFFFFF" } ] } ] } ] }
    ] }
    """;

    /// <summary>Lit shapes of every kind with shadows, see-through glass, a particle burst, a label and a button: a picture to look at.</summary>
    [DisplayFact]
    public void Showcase_scene_renders_to_a_screenshot()
    {
        var content = Path.Combine(_root, "Content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        File.WriteAllText(Path.Combine(content, "Scenes", "Showcase.json"), Showcase);
        var fonts = Path.Combine(content, "Fonts");
        Directory.CreateDirectory(fonts);
        // The scene refers to a font by its content path, so the game's own font files are copied
        // into the temporary content before the host starts.
        foreach (var font in Directory.GetFiles(FindGameFonts(), "*.ttf"))
            File.Copy(font, Path.Combine(fonts, Path.GetFileName(font)));
        // Saved beside the test binaries instead of under the temporary root, because Dispose
        // deletes that root and the picture is meant to be looked at afterwards.
        var shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "showcase.png");
        // Twenty frames rather than three give the burst time to spread out before the run ends.
        var code = DesktopHost.Run(new HostOptions { Frames = 20, ScreenshotPath = shot }, Path.Combine(_root, "data"), new DesktopHost.Game(
            CreateRuntime: (device, input) => new Runtime(new RuntimeOptions { ContentRoot = content, Device = device, Input = input }),
            Boot: rt => rt.LoadSceneNow("Showcase"),
            Shutdown: rt => rt.RaiseApplicationQuit()));
        Assert.Equal(0, code);
        // Only the file size is checked, so a wrong colour or position here has to be noticed by
        // eye.
        Assert.True(new FileInfo(shot).Length > 10_000);
    }

    /// <summary>
    /// Climbs from the test output folder towards the drive root and returns the first
    /// src/Game/Content/Fonts found beneath a parent, so it works at any build output depth inside
    /// the repository. Parent is null at the root, which ends the loop and leads to the exception.
    /// </summary>
    private static string FindGameFonts()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var fonts = Path.Combine(dir.FullName, "src", "Game", "Content", "Fonts");
            if (Directory.Exists(fonts))
                return fonts;
        }
        throw new DirectoryNotFoundException("the game's Content/Fonts folder");
    }

    /// <summary>
    /// Counts near-black samples in the rows from fromY up to but not including toY, across the
    /// full width. Both loops step by 2, so about one pixel in four is read and the result is a
    /// sample count, not an area. All three channels must be below 60: the navy bar, with blue at
    /// 87, does not count as dark.
    /// </summary>
    private static int CountDark(Image image, int fromY, int toY)
    {
        var count = 0;
        for (var y = fromY; y < toY; y += 2)
            for (var x = 0; x < image.Width; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R < 60 && c.G < 60 && c.B < 60)
                    count++;
            }
        return count;
    }
}
