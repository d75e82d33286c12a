using System.Numerics;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Line strips with a width in world units, drawn as ribbons turned towards the eye (trails, spray
/// jets, aiming lines). Points are copied when queued, so the caller's buffer can be reused at once;
/// strips are drawn blended after transparent shapes.
/// </summary>
public sealed class LineStripDrawer
{
    private readonly WorldPass _pass;
    private Vector3[] _points = new Vector3[256];
    private float[] _widths = new float[256];
    private Color[] _colours = new Color[256];
    private (int Start, int Count)[] _strips = new (int, int)[32];
    private int _pointCount;
    private int _stripCount;

    internal LineStripDrawer(WorldPass pass) => _pass = pass;

    /// <summary>A strip through <paramref name="points"/> (world space) of one width and colour.</summary>
    public void Draw(ReadOnlySpan<Vector3> points, float width, Color colour) =>
        Draw(points, [width], [colour]);

    /// <summary>
    /// A strip whose width and colour vary along it: <paramref name="widths"/> and
    /// <paramref name="colours"/> hold one value for the whole strip or one per point.
    /// </summary>
    /// <exception cref="ArgumentException">A width or colour list has neither one entry nor one per point.</exception>
    public void Draw(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colours)
    {
        _pass.RequireOpen("draw a line strip");
        if (widths.Length != 1 && widths.Length != points.Length)
        {
            throw new ArgumentException($"a line strip of {points.Length} points needs 1 or {points.Length} widths, not {widths.Length}", nameof(widths));
        }
        if (colours.Length != 1 && colours.Length != points.Length)
        {
            throw new ArgumentException($"a line strip of {points.Length} points needs 1 or {points.Length} colours, not {colours.Length}", nameof(colours));
        }
        if (points.Length < 2)
        {
            return;
        }
        EnsureRoom(points.Length);
        int start = _pointCount;
        for (int i = 0; i < points.Length; i++)
        {
            _points[start + i] = WorldToRaylib.Position(points[i]);
            _widths[start + i] = widths[widths.Length == 1 ? 0 : i];
            _colours[start + i] = colours[colours.Length == 1 ? 0 : i];
        }
        _pointCount += points.Length;
        _strips[_stripCount++] = (start, points.Length);
    }

    internal void Flush()
    {
        if (_stripCount == 0)
        {
            return;
        }
        Vector3 eye = _pass.Eye;
        GlState.BeginBlendedLayer();
        try
        {
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            for (int s = 0; s < _stripCount; s++)
            {
                (int start, int count) = _strips[s];
                Vector3 previousSide = Side(start, count, 0, eye);
                for (int i = 0; i < count - 1; i++)
                {
                    Vector3 nextSide = Side(start, count, i + 1, eye);
                    Vector3 a = _points[start + i];
                    Vector3 b = _points[start + i + 1];
                    Color ca = _colours[start + i];
                    Color cb = _colours[start + i + 1];
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin((int)DrawMode.Quads);
                    Vertex(a - previousSide, ca);
                    Vertex(b - nextSide, cb);
                    Vertex(b + nextSide, cb);
                    Vertex(a + previousSide, ca);
                    Rlgl.End();
                    previousSide = nextSide;
                }
            }
            Rlgl.SetTexture(0);
        }
        finally
        {
            GlState.EndBlendedLayer();
            _pointCount = 0;
            _stripCount = 0;
        }
    }

    internal void DiscardQueued()
    {
        _pointCount = 0;
        _stripCount = 0;
    }

    /// <summary>Half-width offset at a point: across the strip's direction there and across the view.</summary>
    private Vector3 Side(int start, int count, int i, Vector3 eye)
    {
        Vector3 before = _points[start + Math.Max(0, i - 1)];
        Vector3 after = _points[start + Math.Min(count - 1, i + 1)];
        Vector3 tangent = after - before;
        Vector3 point = _points[start + i];
        Vector3 side = Vector3.Cross(tangent, eye - point);
        float length = side.Length();
        return length < 1e-6f ? Vector3.Zero : side * (_widths[start + i] * 0.5f / length);
    }

    private static void Vertex(Vector3 position, Color colour)
    {
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    private void EnsureRoom(int points)
    {
        if (_pointCount + points > _points.Length)
        {
            int size = Math.Max(_points.Length * 2, _pointCount + points);
            Array.Resize(ref _points, size);
            Array.Resize(ref _widths, size);
            Array.Resize(ref _colours, size);
        }
        if (_stripCount == _strips.Length)
        {
            Array.Resize(ref _strips, _strips.Length * 2);
        }
    }
}
