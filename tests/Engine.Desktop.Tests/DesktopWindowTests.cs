using Swivel.Tests.Shared;
using System.Numerics;
using Raylib_cs;
using Swivel.Engine.Desktop;

namespace Swivel.Engine.Desktop.Tests;

/// <summary>One real window for the class (raylib allows one per process), opened only when there is a display.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    public WindowFixture()
    {
        if (!DisplayFactAttribute.CheckDisplay())
        {
            return;
        }
        Window = new DesktopWindow("engine tests", Width, Height, targetFps: 0);
        Resources = new DesktopResources(openAudio: false, log: _ => { });
        Pass = new WorldPass(Resources);
        Font = LoadTestFont(Resources);
        Folder = Directory.CreateTempSubdirectory("swivel-window-").FullName;
    }

    public DesktopWindow? Window { get; }
    public DesktopResources? Resources { get; }
    public WorldPass? Pass { get; }
    public DesktopFont? Font { get; }
    public string Folder { get; } = "";

    public void Dispose()
    {
        Resources?.Dispose();
        Window?.Dispose();
        if (Folder.Length > 0)
        {
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        }
    }

    private static DesktopFont LoadTestFont(DesktopResources resources)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string fonts = Path.Combine(dir.FullName, "src", "Game", "Content", "Fonts");
            string regular = Path.Combine(fonts, "Quicksand-Regular.ttf");
            if (File.Exists(regular))
            {
                string bold = Path.Combine(fonts, "Quicksand-Bold.ttf");
                return resources.LoadFont(regular, File.Exists(bold) ? bold : null);
            }
        }
        return DesktopFont.BuiltIn();
    }
}

public sealed class DesktopWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private static readonly Color Background = new(220, 232, 242, 255);
    private static readonly Color Orange = new(255, 122, 0, 255);
    private static readonly Color Navy = new(29, 53, 87, 255);
    private static readonly ViewCamera Camera = ViewCamera.LookAt(new Vector3(0f, 2.5f, -4f), Vector3.Zero, 55f);

    [DisplayFact]
    public void Lit_box_and_label_appear_where_they_are_drawn_with_world_right_on_screen_right()
    {
        var text = new TextDrawer();
        var boxCentre = new Vector3(1.2f, 0f, 0f);
        var label = new Rectangle(8f, 8f, 150f, 40f);
        string path = Path.Combine(fixture.Folder, "nested", "frame.png");

        Image shot = Capture(path, pass =>
        {
            pass.Shapes.DrawBox(boxCentre, new Vector3(1f), Quaternion.CreateFromYawPitchRoll(0.6f, 0f, 0f), Orange);
        }, () =>
        {
            text.Draw(fixture.Font!, "SCORE 42", label, new TextStyle(28f, Navy) { Bold = true, Vertical = VerticalAlignment.Middle });
        }, out Camera3D raylibCamera);
        try
        {
            Assert.True(File.Exists(path));
            Vector2 centre = Raylib.GetWorldToScreen(WorldToRaylib.Position(boxCentre), raylibCamera);
            Vector2 mirrored = Raylib.GetWorldToScreen(WorldToRaylib.Position(boxCentre with { X = -boxCentre.X }), raylibCamera);
            Assert.True(centre.X > WindowFixture.Width / 2f, $"a box at world +x drew at x = {centre.X}, left of the centre");

            Color boxPixel = Raylib.GetImageColor(shot, (int)centre.X, (int)centre.Y);
            Assert.True(boxPixel.R > 150 && boxPixel.B < 90 && boxPixel.R > boxPixel.G, $"box centre is {boxPixel}, not lit orange");
            AssertNear(Background, Raylib.GetImageColor(shot, (int)mirrored.X, (int)mirrored.Y), 12);

            // No black faces: every box pixel is lit by the ambient at least.
            int boxPixels = 0;
            int darkest = 255;
            ForEachPixel(shot, new Rectangle(centre.X - 60f, centre.Y - 60f, 120f, 120f), c =>
            {
                if (c.R > c.B + 60)
                {
                    boxPixels++;
                    darkest = Math.Min(darkest, c.R);
                }
            });
            Assert.True(boxPixels > 400, $"only {boxPixels} orange pixels around the box");
            Assert.True(darkest > 90, $"darkest box face has red {darkest}: a face is close to black");

            int ink = CountNear(shot, label, Navy, 60);
            int emptyBeside = CountNear(shot, new Rectangle(label.X, label.Y + 50f, label.Width, label.Height), Navy, 60);
            Assert.True(ink > 80, $"only {ink} text pixels in the label box");
            Assert.Equal(0, emptyBeside);
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    [DisplayFact]
    public void Transparent_shape_drawn_before_an_opaque_one_still_blends_over_it()
    {
        var glassColour = new Color(40, 90, 255, 128);
        var red = new Color(230, 40, 40, 255);
        Image shot = Capture(Path.Combine(fixture.Folder, "glass.png"), pass =>
        {
            // Nearer glass first, farther opaque box second: the pass must still draw the glass last.
            pass.Shapes.DrawBox(new Vector3(0f, 0f, -1f), new Vector3(1.2f, 1.2f, 0.05f), Quaternion.Identity, glassColour);
            pass.Shapes.DrawBox(Vector3.Zero, new Vector3(0.8f), Quaternion.Identity, red);
            Assert.Equal(1, pass.Shapes.QueuedTransparentCount);
        }, null, out Camera3D raylibCamera);
        try
        {
            Vector2 centre = Raylib.GetWorldToScreen(WorldToRaylib.Position(new Vector3(0f, 0f, -0.4f)), raylibCamera);
            Color pixel = Raylib.GetImageColor(shot, (int)centre.X, (int)centre.Y);
            Assert.True(pixel.R > 60 && pixel.B > 60, $"pixel {pixel} is not red seen through blue glass");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    [DisplayFact]
    public void Screenshot_that_cannot_be_written_reports_failure()
    {
        string path = Path.Combine(fixture.Folder, "frame.unknown-format");
        bool written;
        using (fixture.Window!.BeginFrame(Background))
        {
            written = Screenshot.TrySave(path);
            Assert.Throws<IOException>(() => Screenshot.Save(path));
        }
        Assert.False(written);
        Assert.False(File.Exists(path));
    }

    [DisplayFact]
    public void Missing_or_unreadable_font_and_texture_files_are_errors_naming_the_file()
    {
        DesktopResources resources = fixture.Resources!;
        string missing = Path.Combine(fixture.Folder, "Fonts", "Missing.ttf");
        string notAFont = Path.Combine(fixture.Folder, "notes.ttf");
        File.WriteAllText(notAFont, "this is not a font");

        Assert.Contains(missing, Assert.Throws<FileNotFoundException>(() => resources.LoadFont(missing)).Message);
        Assert.Contains(notAFont, Assert.Throws<InvalidDataException>(() => resources.LoadFont(notAFont)).Message);
        Assert.Contains("missing.png", Assert.Throws<FileNotFoundException>(() => resources.LoadTexture(Path.Combine(fixture.Folder, "missing.png"))).Message);
    }

    [DisplayFact]
    public void A_damaged_font_in_the_content_folder_is_a_content_error_naming_its_file()
    {
        string content = Path.Combine(fixture.Folder, "DamagedContent");
        string font = Path.Combine(content, FontLibrary.DefaultRegular + ".ttf");
        Directory.CreateDirectory(Path.GetDirectoryName(font)!);
        File.WriteAllBytes(font, [0, 1, 0, 0, 0, 9, 9, 9]);

        var e = Assert.Throws<Swivel.Engine.Content.ContentException>(() => new FontLibrary(fixture.Resources!, content));

        Assert.Equal(font, e.File);
        Assert.Contains("cannot be read as a TrueType font", e.Message);
    }

    [DisplayFact]
    public void Drawing_outside_a_pass_is_refused_and_a_pass_cannot_be_opened_twice()
    {
        WorldPass pass = fixture.Pass!;
        Assert.Throws<InvalidOperationException>(() => pass.Shapes.DrawSphere(Vector3.Zero, 1f, Orange));
        using (fixture.Window!.BeginFrame(Background))
        {
            using (pass.Begin(Camera, Lighting.Office))
            {
                Assert.Throws<InvalidOperationException>(() => pass.Begin(Camera, Lighting.Office));
            }
            Assert.False(pass.IsOpen);
        }
    }

    private Image Capture(string path, Action<WorldPass> draw3D, Action? draw2D, out Camera3D camera)
    {
        WorldPass pass = fixture.Pass!;
        using (fixture.Window!.BeginFrame(Background))
        {
            using (pass.Begin(Camera, Lighting.Office.WithoutFog()))
            {
                camera = pass.Camera;
                draw3D(pass);
            }
            draw2D?.Invoke();
            Screenshot.Save(path);
        }
        return Raylib.LoadImage(path);
    }

    private static void ForEachPixel(Image image, Rectangle area, Action<Color> visit)
    {
        int x0 = Math.Max(0, (int)area.X);
        int y0 = Math.Max(0, (int)area.Y);
        int x1 = Math.Min(image.Width, (int)(area.X + area.Width));
        int y1 = Math.Min(image.Height, (int)(area.Y + area.Height));
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                visit(Raylib.GetImageColor(image, x, y));
            }
        }
    }

    private static int CountNear(Image image, Rectangle area, Color colour, int tolerance)
    {
        int count = 0;
        ForEachPixel(image, area, c =>
        {
            if (Math.Abs(c.R - colour.R) + Math.Abs(c.G - colour.G) + Math.Abs(c.B - colour.B) <= tolerance)
            {
                count++;
            }
        });
        return count;
    }

    private static void AssertNear(Color expected, Color actual, int tolerance)
    {
        int difference = Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B);
        Assert.True(difference <= tolerance, $"expected about {expected}, got {actual}");
    }
}
