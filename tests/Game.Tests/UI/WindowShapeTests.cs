using System.Numerics;
using Swivel.Engine.Desktop;
using Swivel.Engine.Devices;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using Swivel.Game.Tests.Framework;
using TRCore.UI;
using UI;

namespace Swivel.Game.Tests.UI;

/// <summary>
/// Every shipped screen, pop-up and overlay template laid out in the booted game at each window shape a desktop player may
/// have: no two controls or texts overlap, everything stays inside the window, and text stays readable.
/// </summary>
public sealed class WindowShapeTests
{
    /// <summary>The smallest text a player is asked to read, in screen pixels.</summary>
    private const float MinReadablePixels = 12f;

    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");

    public static TheoryData<int, int> Shapes => new()
    {
        { 540, 960 },    // the default portrait window, 9:16
        { 1920, 1080 },  // 16:9 fullscreen
        { 1280, 720 },   // 16:9 windowed
        { 1024, 768 },   // 4:3
        { 1000, 1000 },  // 1:1
        { 2560, 1080 },  // 21:9
        { 1080, 2340 },  // a tall phone-like window
    };

    /// <summary>Every screen and pop-up template shipped, found on disk, so a new one is checked without being listed here.</summary>
    public static IEnumerable<string> Templates() =>
        new[] { "Prefabs/Screens", "Prefabs/PopUps", "Prefabs/Overlays" }
            .SelectMany(dir => Directory.EnumerateFiles(Path.Combine(ContentRoot, dir), "*.json"))
            .Select(file => Path.GetRelativePath(ContentRoot, file)[..^5].Replace('\\', '/'))
            .Order();

    /// <summary>The rider's head above the chair's base, in metres: the chair is seen from its castors to the head.</summary>
    private const float RiderTop = 1.3f;

    /// <summary>The first level and levels whose chair starts near the room's back wall (the room framing would slide the picture).</summary>
    public static IEnumerable<object[]> ShapesAndLevels() =>
        Shapes.SelectMany(shape => new[] { 0, 1, 11, 20 }.Select(level => new object[] { shape[0], shape[1], level }));

    [Theory]
    [MemberData(nameof(ShapesAndLevels))]
    public void On_the_start_screen_the_chair_and_rider_show_in_the_gap_between_the_level_pill_and_the_stats(int width, int height, int storedLevel)
    {
        using var world = Launch.Boot(device: new FakeDevice { ScreenWidth = width, ScreenHeight = height }, storedLevel: storedLevel);
        world.Seconds(1f);
        var screen = Assert.IsType<StartScreen>(ScreenManager.Instance!.GetCurrentScreen()).SceneObject;
        var pill = screen.Find("Header/LevelPill")!.GetComponent<UiRect>()!.ScreenRect;
        var stats = screen.Find("KitArea/BankPill")!.GetComponent<UiRect>()!.ScreenRect;
        var camera = Find.First<CameraController>()!;
        var chair = camera.DrawnPosition();
        var view = camera.SceneObject.GetComponent<Camera>()!;
        var bottom = view.WorldToScreenPoint(chair);
        var top = view.WorldToScreenPoint(chair + Vector3.UnitY * RiderTop);

        Assert.True(bottom.Y > stats.YMax && top.Y < pill.Y,
            $"the chair spans {bottom.Y:0}..{top.Y:0} px up the window; the gap is {stats.YMax:0}..{pill.Y:0}");
    }

    [Fact]
    public void The_shipped_templates_are_found()
    {
        var templates = Templates().ToArray();
        Assert.Contains("Prefabs/Screens/StartScreen", templates);
        Assert.Contains("Prefabs/PopUps/PopUpInfo", templates);
        Assert.Contains("Prefabs/Overlays/PauseOverlay", templates);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_screen_and_pop_up_lays_out_without_overlaps_inside_the_window_with_readable_text(int width, int height)
    {
        var faults = new List<string>();
        foreach (var template in Templates())
            faults.AddRange(Check(template, width, height).Select(f => $"{template} at {width}x{height}: {f}"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static IEnumerable<string> Check(string template, int width, int height)
    {
        using var world = Launch.Boot(device: new FakeDevice { ScreenWidth = width, ScreenHeight = height });
        world.Frames(2);
        SceneObject root;
        if (template.StartsWith("Prefabs/PopUps/", StringComparison.Ordinal))
            root = PopUpBase.ShowPopup<PopUpBase>(template)?.SceneObject ?? throw new InvalidOperationException($"{template} did not open");
        else if (template.StartsWith("Prefabs/Overlays/", StringComparison.Ordinal))
            root = OverlayManager.Instance!.Open<Overlay>(template).SceneObject;
        else if (template.StartsWith("Prefabs/Overlays/", StringComparison.Ordinal))
            root = OverlayManager.Instance!.Open<Overlay>(template).SceneObject;
        else
            root = ScreenManager.Instance!.ReplaceAllScreens(template).SceneObject;
        // Long enough for intros to settle, short enough that a screen that moves on by itself is still up.
        world.Seconds(1f);
        if (root.IsDestroyed || !root.ActiveInHierarchy)
            return [$"the template was gone after a second"];
        return Faults(root, new UiBox(0, 0, width, height));
    }

    private sealed record Item(string Name, UiBox Box, SceneObject Object, Selectable? Control, string? Text, float Size);

    private struct Collector(SceneObject root, List<Item> items) : IUiGraphicVisitor
    {
        public void Visit(in UiDrawItem item)
        {
            if (item.Alpha < 0.05f || !IsUnder(item.Graphic.SceneObject, root))
                return;
            if (item.Graphic is TextLabel label && RichText.VisibleText(label.Text).Trim().Length > 0)
            {
                var size = label.FontSize * item.Scale;
                items.Add(new Item(NameOf(label.SceneObject), InkBox(label, item.ScreenRect, size), label.SceneObject, ControlOf(label.SceneObject, root), RichText.VisibleText(label.Text), size));
            }
        }
    }

    private static IEnumerable<string> Faults(SceneObject root, UiBox window)
    {
        var items = new List<Item>();
        var collector = new Collector(root, items);
        foreach (var canvas in Canvas.Active)
            canvas.Walk(ref collector);
        var controls = root.GetComponentsInChildren<Selectable>().Where(s => s.IsInteractable)
            .Select(s => new Item(NameOf(s.SceneObject), s.SceneObject.GetComponent<UiRect>()!.ScreenRect, s.SceneObject, s, null, 0f)).ToList();
        var faults = new List<string>();
        if (items.Count == 0 && controls.Count == 0)
            faults.Add("no text or control of it is drawn");
        foreach (var item in items.Concat(controls))
        {
            if (item.Box.X < window.X - 1f || item.Box.Y < window.Y - 1f || item.Box.XMax > window.XMax + 1f || item.Box.YMax > window.YMax + 1f)
                faults.Add($"{item.Name} {item.Box} leaves the window {window}");
            if (item.Text is not null && item.Size < MinReadablePixels - 0.01f)
                faults.Add($"{item.Name} '{item.Text}' is {item.Size:0.#} px, under {MinReadablePixels} px");
        }
        // Texts inside a control belong to it; the rest are compared with every control and with each other. Copies
        // of one text at one size (a shadow or an outline drawn as offset copies) are one text.
        var others = items.Where(i => i.Control is null).Concat(controls).ToList();
        for (var a = 0; a < others.Count; a++)
            for (var b = a + 1; b < others.Count; b++)
            {
                var (p, q) = (others[a], others[b]);
                if (p.Text is not null && p.Text == q.Text && p.Size == q.Size)
                    continue;
                if (Overlap(p.Box, q.Box) && !IsUnder(p.Object, q.Object) && !IsUnder(q.Object, p.Object))
                    faults.Add($"{p.Name} {p.Box} overlaps {q.Name} {q.Box}");
            }
        return faults;
    }

    private static bool Overlap(UiBox a, UiBox b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 1f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 1f;

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == root)
                return true;
        return false;
    }

    private static Selectable? ControlOf(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null && o != root.Parent; o = o.Parent)
            if (o.GetComponent<Selectable>() is { } control)
                return control;
        return null;
    }

    private static string NameOf(SceneObject obj) => obj.Parent is null || obj.Parent.GetComponent<Canvas>() is not null ? obj.Name : NameOf(obj.Parent) + "/" + obj.Name;

    private static readonly Dictionary<string, FontAdvances> Fonts = new();

    /// <summary>Where the label's glyphs land: its lines, wrapped at its width when it wraps, placed in its box by its alignment.</summary>
    private static UiBox InkBox(TextLabel label, UiBox box, float size)
    {
        FontAdvances font;
        lock (Fonts)
        {
            if (!Fonts.TryGetValue(label.Font, out font!))
                Fonts[label.Font] = font = new FontAdvances(Path.Combine(ContentRoot, label.Font + ".ttf"));
        }
        var lines = new List<float>();
        foreach (var paragraph in RichText.VisibleText(label.Text).Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (label.Wrap && line.Length > 0 && font.Width(candidate, size) > box.Width + 0.01f)
                {
                    lines.Add(font.Width(line, size));
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(font.Width(line, size));
        }
        var inkWidth = lines.Max();
        var lineHeight = DesktopFont.LineHeight(size);
        // The glyphs of the block: its lines' height less the spacing above the first and below the last.
        var inkHeight = lines.Count * lineHeight - (lineHeight - size);
        var x = label.Horizontal switch
        {
            HorizontalPlacement.Left => box.X,
            HorizontalPlacement.Right => box.XMax - inkWidth,
            _ => box.X + (box.Width - inkWidth) * 0.5f,
        };
        var blockHeight = lines.Count * lineHeight;
        // Screen boxes have y up: a top-aligned block starts at the box's top edge.
        var blockBottom = label.Vertical switch
        {
            VerticalPlacement.Top => box.YMax - blockHeight,
            VerticalPlacement.Bottom => box.Y,
            _ => box.Y + (box.Height - blockHeight) * 0.5f,
        };
        return new UiBox(x, blockBottom + (lineHeight - size) * 0.5f, inkWidth, inkHeight);
    }
}

public sealed class CameraFitTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 2340)]
    [InlineData(600, 1600)]
    public void The_view_fills_the_window_and_shows_at_least_the_designed_width_and_height(int width, int height)
    {
        const float design = 55f;
        var fov = TRGameplay.CameraAutoFit.FieldOfViewFor(width, height, design);
        var aspect = (float)width / height;
        static float Tan(float degrees) => MathF.Tan(degrees * 0.5f * MathF.PI / 180f);
        // Vertical extent never shrinks; horizontal extent is at least the design's.
        Assert.True(fov >= design - 1e-3f);
        Assert.True(Tan(fov) * aspect >= Tan(design) * TRGameplay.CameraAutoFit.DESIGN_ASPECT - 1e-4f, $"fov {fov} at {width}x{height} shows less across than the design");
        if (aspect >= TRGameplay.CameraAutoFit.DESIGN_ASPECT)
            Assert.Equal(design, fov);
    }
}
