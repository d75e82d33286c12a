/*
 * Draws real frames in a small window and checks the resulting pixels, shape queues, fonts and
 * error messages. WindowFixture creates the window, resources, world pass and font once, and the
 * tests share them. The picture tests go through Capture, which draws a world pass and an optional
 * 2D layer, saves a screenshot and loads it back; the test projects world points with the returned
 * camera to know which pixels to read, then unloads the image. Tests about queues or pass state
 * open the frame and the pass themselves, because the counts must be read before the pass closes.
 */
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
        // Without a display the properties stay null and Folder stays empty. The tests below use
        // them with the null-forgiving operator, so each must carry DisplayFact or DisplayTheory.
        if (!DisplayFactAttribute.CheckDisplay())
        {
            return;
        }
        // The window has to come first: raylib creates the graphics context with it, and loading
        // textures or font atlases needs that context.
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
        // Resources go before the window, because graphics objects can only be released while the
        // window's context still exists.
        Resources?.Dispose();
        Window?.Dispose();
        // An empty Folder means the constructor returned early; deleting an empty path would throw
        // an ArgumentException, which the catch below does not cover.
        if (Folder.Length > 0)
        {
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Climbs from the test binaries' folder towards the root until a parent holds the game's
    /// regular font. The bold file is optional, and if no parent matches, the built-in font is used
    /// so that the fixture can still be built.
    /// </summary>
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
    /// <summary>
    /// The eye is at z = -4 and looks towards +z, so a smaller z is nearer. In raylib's
    /// right-handed space that view would put +x on the left, which is why the tests pass positions
    /// through WorldToRaylib before projecting them.
    /// </summary>
    private static readonly ViewCamera Camera = ViewCamera.LookAt(new Vector3(0f, 2.5f, -4f), Vector3.Zero, 55f);

    [DisplayFact]
    public void Lit_box_and_label_appear_where_they_are_drawn_with_world_right_on_screen_right()
    {
        var text = new TextDrawer();
        var boxCentre = new Vector3(1.2f, 0f, 0f);
        var label = new Rectangle(8f, 8f, 150f, 40f);
        // The folder "nested" does not exist yet, so saving the screenshot has to create it.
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
            // The box's position with x negated, -1.2 instead of 1.2. Background there shows that
            // the box appears on one side only.
            Vector2 mirrored = Raylib.GetWorldToScreen(WorldToRaylib.Position(boxCentre with { X = -boxCentre.X }), raylibCamera);
            Assert.True(centre.X > WindowFixture.Width / 2f, $"a box at world +x drew at x = {centre.X}, left of the centre");

            Color boxPixel = Raylib.GetImageColor(shot, (int)centre.X, (int)centre.Y);
            Assert.True(boxPixel.R > 150 && boxPixel.B < 90 && boxPixel.R > boxPixel.G, $"box centre is {boxPixel}, not lit orange");
            AssertNear(Background, Raylib.GetImageColor(shot, (int)mirrored.X, (int)mirrored.Y), 12);

            // No black faces: every box pixel is lit by the ambient at least.
            int boxPixels = 0;
            int darkest = 255;
            // Picks box pixels by red exceeding blue by more than 60. The background cannot match:
            // its red is 220, while its blue plus 60 is 302.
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
            // A box of the same size 50 pixels lower, covering y from 58 to 98 while the label
            // ends at 48. Any navy there would mean that the text left its rectangle.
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
            // Read inside the pass, while the shapes are still queued; only the glass, with alpha
            // 128, counts as transparent.
            Assert.Equal(1, pass.Shapes.QueuedTransparentCount);
        }, null, out Camera3D raylibCamera);
        try
        {
            // The middle of the red box's front face: its size is 0.8, so the face lies at z =
            // -0.4. The line from the eye to this point crosses z = -1 at a height of about 0.42,
            // inside the glass, which reaches up to 0.6.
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
    public void Opaque_shapes_drawn_together_keep_each_their_own_colour_and_light_under_any_scale()
    {
        var red = new Color(230, 40, 40, 255);
        var blue = new Color(40, 90, 255, 255);
        var left = new Vector3(-1.1f, 0f, 0f);
        var right = new Vector3(1.1f, 0f, 0f);
        Image shot = Capture(Path.Combine(fixture.Folder, "batch.png"), pass =>
        {
            // One mesh, two placements: they reach the screen in a single instanced call.
            pass.Shapes.DrawBox(left, new Vector3(1.4f, 0.5f, 0.8f), Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0f), red);
            pass.Shapes.DrawBox(right, new Vector3(0.6f, 1.2f, 0.6f), Quaternion.CreateFromYawPitchRoll(-0.4f, 0f, 0.3f), blue);
            Assert.Equal(2, pass.Shapes.QueuedOpaqueCount(ShapeDrawer.Piece.Box));
        }, null, out Camera3D raylibCamera);
        try
        {
            // The projected centre of a box falls within its outline however it is turned, so the
            // pixel read there belongs to a visible face.
            Color l = Raylib.GetImageColor(shot, (int)Raylib.GetWorldToScreen(WorldToRaylib.Position(left), raylibCamera).X, (int)Raylib.GetWorldToScreen(WorldToRaylib.Position(left), raylibCamera).Y);
            Color r = Raylib.GetImageColor(shot, (int)Raylib.GetWorldToScreen(WorldToRaylib.Position(right), raylibCamera).X, (int)Raylib.GetWorldToScreen(WorldToRaylib.Position(right), raylibCamera).Y);
            // The limits leave room for shading, yet fail if the two placements swap colours: the
            // left box would then show more blue than red.
            Assert.True(l.R > 120 && l.R > l.B + 50, $"the red box drew {l}");
            Assert.True(r.B > 120 && r.B > r.R + 50, $"the blue box drew {r}");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    /// <summary>
    /// Each row holds a text for the failure message, the shape, its position and scale, and the
    /// mesh pieces expected in the queue, one word per queued instance. An empty last value means
    /// that nothing may be queued. The box scaled by 4 at x = -4.2 must be kept although its centre
    /// is out of view, so testing the centre alone is not enough.
    /// </summary>
    public static TheoryData<string, ShapeKind, Vector3, float, string> Gathering => new()
    {
        { "near and large: fine mesh", ShapeKind.Sphere, Vector3.Zero, 1.5f, "Sphere" },
        { "far and small: coarse mesh", ShapeKind.Sphere, new Vector3(0f, 0f, 12f), 0.2f, "CoarseSphere" },
        { "behind the eye", ShapeKind.Sphere, new Vector3(0f, 3f, -8f), 1f, "" },
        { "beyond the left edge", ShapeKind.Box, new Vector3(-9f, 0f, 0f), 1f, "" },
        { "centre outside, edge inside", ShapeKind.Box, new Vector3(-4.2f, 0f, 0f), 4f, "Box" },
        { "capsule: tube and two caps", ShapeKind.Capsule, Vector3.Zero, 1.5f, "Cylinder Hemisphere Hemisphere" },
        { "small far cylinder", ShapeKind.Cylinder, new Vector3(0f, 0f, 12f), 0.2f, "CoarseCylinder" },
    };

    [DisplayTheory]
    [MemberData(nameof(Gathering))]
    public void Shapes_are_gathered_by_mesh_and_detail_and_left_out_when_wholly_out_of_view(string what, ShapeKind shape, Vector3 at, float size, string pieces)
    {
        // "Cylinder Hemisphere Hemisphere" becomes three entries, so the hemisphere is expected
        // twice. Dropping empty entries turns an empty string into an empty list; otherwise
        // Enum.Parse would be given an empty name and throw.
        ShapeDrawer.Piece[] expected = [.. pieces.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<ShapeDrawer.Piece>)];
        WorldPass pass = fixture.Pass!;
        using (fixture.Window!.BeginFrame(Background))
        {
            using (pass.Begin(Camera, Lighting.Office))
            {
                // System.Numerics applies the left matrix first, so the shape is scaled and then
                // moved. In the other order the position would be scaled too: z = 12 with size 0.2
                // would end up at 2.4, near instead of far.
                pass.Shapes.Draw(shape, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at), Orange);
                // Goes through the unexpected pieces as well, whose count must be zero, so a shape
                // queued at both levels of detail fails.
                foreach (ShapeDrawer.Piece piece in Enum.GetValues<ShapeDrawer.Piece>().Where(p => p != ShapeDrawer.Piece.Count))
                {
                    Assert.True(expected.Count(p => p == piece) == pass.Shapes.QueuedOpaqueCount(piece), $"{what}: {pass.Shapes.QueuedOpaqueCount(piece)} x {piece}");
                }
            }
            // Closing the pass must leave the queues empty, or these shapes would turn up again in
            // the next pass.
            Assert.Equal(0, pass.Shapes.QueuedOpaqueCount(ShapeDrawer.Piece.Sphere) + pass.Shapes.QueuedOpaqueCount(ShapeDrawer.Piece.Box));
        }
    }

    [DisplayFact]
    public void The_window_library_lets_a_frame_hand_its_queued_commands_to_the_driver_early()
    {
        // Without the loader's exported pointer the flush is skipped and the first frame starts slower, silently.
        Assert.True(GlSubmit.Available, "raylib no longer exports its GL loader's glFlush pointer");
    }

    [DisplayFact]
    public void Screenshot_that_cannot_be_written_reports_failure()
    {
        string path = Path.Combine(fixture.Folder, "frame.unknown-format");
        bool written;
        using (fixture.Window!.BeginFrame(Background))
        {
            // The unknown extension makes the write fail. TrySave reports that through its result
            // and Save through an exception, and neither may leave a file behind.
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

        // An absent file and a file that is present but unreadable give different exception types,
        // and each message must contain the full path.
        Assert.Contains(missing, Assert.Throws<FileNotFoundException>(() => resources.LoadFont(missing)).Message);
        Assert.Contains(notAFont, Assert.Throws<InvalidDataException>(() => resources.LoadFont(notAFont)).Message);
        Assert.Contains("missing.png", Assert.Throws<FileNotFoundException>(() => resources.LoadTexture(Path.Combine(fixture.Folder, "missing.png"))).Message);
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_face_file_is_loaded_once_however_many_fonts_use_it_whether_rasterised_beforehand_or_in_place(bool prepared)
    {
        // Two steps up from the font file: the first gives the Fonts folder, the second the
        // content folder that FontLibrary expects.
        string content = Path.GetDirectoryName(Path.GetDirectoryName(FontFile("Quicksand-Regular.ttf")))!;
        var library = new FontLibrary(fixture.Resources!, content, prepared ? FontLibrary.PrepareDefaults(content) : null);
        DesktopFont bold = library.Get(FontLibrary.DefaultBold);

        Assert.True(library.Default.HasBold);
        // The default font's bold face and the bold font's regular face come from the same file.
        // Equal texture ids show that they share one atlas instead of loading it twice.
        Assert.Equal(library.Default.Face(bold: true).Texture.Id, bold.Face(bold: false).Texture.Id);
        Assert.Same(bold, library.Get(FontLibrary.DefaultBold));
        // The atlas carries its mipmaps, and the metrics are those of a face loaded directly.
        Assert.True(library.Default.Face(bold: false).Texture.Mipmaps > 1);
        DesktopFont direct = fixture.Font!;
        // FontFile above throws if the game's regular font is missing, so here the fixture's font
        // cannot be the built-in fallback and the two advances are comparable.
        Assert.Equal(direct.Advance('W', 40f, bold: true), library.Default.Advance('W', 40f, bold: true));
    }

    [DisplayFact]
    public void A_default_face_that_cannot_be_read_fails_naming_its_file_when_the_library_uses_it()
    {
        string content = Path.Combine(fixture.Folder, "BadContent");
        Directory.CreateDirectory(Path.Combine(content, "Fonts"));
        string regular = Path.Combine(content, "Fonts", "Quicksand-Regular.ttf");
        File.WriteAllText(regular, "not a font");
        // Preparing must not throw on the bad file, as that would end the test here; the error has
        // to wait until the library is constructed with the result.
        var prepared = FontLibrary.PrepareDefaults(content);

        var error = Assert.Throws<Swivel.Engine.Content.ContentException>(() => new FontLibrary(fixture.Resources!, content, prepared));
        Assert.Contains(regular, error.Message);
        Assert.Contains("cannot be read as a TrueType font", error.Message);
    }

    /// <summary>
    /// Searches upwards like the fixture's font loader, but throws when nothing is found, because
    /// the test using it needs the game's real font files.
    /// </summary>
    private static string FontFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string file = Path.Combine(dir.FullName, "src", "Game", "Content", "Fonts", name);
            if (File.Exists(file))
            {
                return file;
            }
        }
        throw new FileNotFoundException($"the game's font {name} was not found above {AppContext.BaseDirectory}");
    }

    [DisplayFact]
    public void A_damaged_font_in_the_content_folder_is_a_content_error_naming_its_file()
    {
        string content = Path.Combine(fixture.Folder, "DamagedContent");
        string font = Path.Combine(content, FontLibrary.DefaultRegular + ".ttf");
        // DefaultRegular includes a folder as well as a name, so the parent folder is taken from
        // the combined path.
        Directory.CreateDirectory(Path.GetDirectoryName(font)!);
        File.WriteAllBytes(font, [0, 1, 0, 0, 0, 9, 9, 9]);

        // Nothing is prepared beforehand here, so the constructor reads the damaged file itself
        // and must still report it as a content error.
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
                // The refused second Begin must leave the first pass intact, since the enclosing
                // using still has to close it.
                Assert.Throws<InvalidOperationException>(() => pass.Begin(Camera, Lighting.Office));
            }
            Assert.False(pass.IsOpen);
        }
    }

    /// <summary>
    /// The world pass is closed before the 2D drawing starts, so labels lie on top of the world,
    /// and the screenshot is taken last, while the frame is still open. Fog is switched off so that
    /// distance does not shift the colours being compared. The camera is handed out for projecting
    /// points, and the caller owns the returned image and must unload it.
    /// </summary>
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

    /// <summary>
    /// Cuts the area down to whole pixels within the image; the start is included and the end is
    /// not. The label rectangle (8, 8, 150, 40) gives x 8 to 157 and y 8 to 47, and an area wholly
    /// outside the image visits nothing.
    /// </summary>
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

    /// <summary>
    /// The tolerance applies to the sum of the red, green and blue differences, not to each
    /// channel, and alpha is ignored. With 60, a pixel that is off by 20 in all three channels
    /// still counts.
    /// </summary>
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
