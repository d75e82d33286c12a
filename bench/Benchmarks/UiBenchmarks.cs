using System.Numerics;
using BenchmarkDotNet.Attributes;
using Swivel.Engine;
using Swivel.Engine.Devices;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;

namespace Swivel.Benchmarks;

/// <summary>
/// One layout pass over a screen of 50 layout rectangles (a full-screen page, 7 panels, one of them a vertical stack,
/// each with 6 children carrying images and labels): when nothing changed, after one panel moved (it and its 6 children
/// are recomputed), and after the screen was resized (all of them are); and the drawing walk over the same screen
/// (layout brought up to date, every graphic handed to a visitor that only counts them), as the renderer walks it each frame.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private Runtime _runtime = null!;
    private FakeDevice _device = null!;
    private Canvas _canvas = null!;
    private UiRect _movingPanel = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _device = new FakeDevice { ScreenWidth = 1080, ScreenHeight = 2400 };
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = Path.GetTempPath(), Device = _device });
        _canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var page = Rect(_canvas.SceneObject, "Page", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The panels split the page's height into sevenths: panel 3 is anchored from 3/7 to 4/7
        // and is the one that stacks its children.
        for (var p = 0; p < 7; p++)
        {
            var panel = Rect(page.SceneObject, $"Panel{p}", new Vector2(0f, p / 7f), new Vector2(1f, (p + 1) / 7f), Vector2.Zero, new Vector2(-40f, -10f));
            panel.SceneObject.AddComponent<UiImage>().CornerRadius = 24f;
            if (p == 3)
                panel.SceneObject.AddComponent<VerticalLayout>().Spacing = 8f;
            for (var c = 0; c < 6; c++)
            {
                // Both anchors are the same point, for example (0.5, 0) for child 3, so the
                // anchors give a place but no extent.
                var child = Rect(panel.SceneObject, $"Item{c}", new Vector2(c / 6f, 0f), new Vector2(c / 6f, 0f), new Vector2(10f, 10f), new Vector2(120f, 40f));
                // Even children carry images and odd ones labels, which makes 21 of each besides
                // the panels' own images.
                if (c % 2 == 0)
                    child.SceneObject.AddComponent<UiImage>();
                else
                    child.SceneObject.AddComponent<TextLabel>().Text = "Label";
            }
            if (p == 6)
                _movingPanel = panel;
        }
        Count = CountRects(_canvas.SceneObject);
        // Laying out before timing keeps the first-time work on the new tree out of the unchanged
        // baseline.
        _canvas.UpdateLayout();
        _canvas.UpdateLayout();
    }

    /// <summary>Layout rectangles on the screen, the canvas's own included.</summary>
    public int Count { get; private set; }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void LayoutPass_unchanged() => _canvas.UpdateLayout();

    [Benchmark]
    public void LayoutPass_after_a_panel_moved()
    {
        // Toggling first gives a new position on each call: 12, then 0, then 12 again. Assigning a
        // constant would leave nothing moved after the first call.
        _flip = !_flip;
        _movingPanel.AnchoredPosition = new Vector2(0f, _flip ? 12f : 0f);
        _canvas.UpdateLayout();
    }

    [Benchmark]
    public void LayoutPass_after_a_resize()
    {
        // The height alternates between 2340 and 2400, so each pass in a run sees a different
        // screen size from the one before.
        _flip = !_flip;
        _device.ScreenHeight = _flip ? 2340 : 2400;
        _canvas.UpdateLayout();
    }

    [Benchmark]
    public int DrawWalk_unchanged()
    {
        var counter = new GraphicCounter();
        _canvas.Walk(ref counter);
        return counter.Count;
    }

    private struct GraphicCounter : IUiGraphicVisitor
    {
        public int Count;

        public void Visit(in UiDrawItem item) => Count++;
    }

    private static UiRect Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, keepWorldPlacement: false);
        var rect = obj.AddComponent<UiRect>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;
        return rect;
    }

    /// <summary>
    /// Adds one for an object with a UiRect and then its children's counts. An object without one
    /// adds nothing itself, but its subtree is still searched.
    /// </summary>
    private static int CountRects(SceneObject obj) =>
        (obj.GetComponent<UiRect>() is null ? 0 : 1) + obj.Children.Sum(CountRects);
}
