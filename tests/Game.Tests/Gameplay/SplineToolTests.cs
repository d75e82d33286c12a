/*
 * Runs the spline drawer, the spline placer and the pattern drawer inside a game world and checks
 * the lines and copies they leave in the scene. Each test builds scene objects, assigns the
 * component's fields and only then advances frames, because the components do their work during
 * frames. The results are read back from line renderer positions or child positions, mostly as
 * short strings of x values. UnitPath supplies the spline for these checks, which makes the
 * expected numbers plain fractions of its length.
 */
using System.Numerics;
using Swivel.Engine;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;
using Swivel.Engine.Services;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

public sealed class SplineToolTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A straight spline along x from 0 to 1 with handles at thirds, so a point's x is its parameter.</summary>
    private static Spline UnitPath()
    {
        var spline = new SceneObject("path").AddComponent<Spline>();
        // Four points make one cubic segment. With handles at 1/3 and 2/3 the Bezier terms add up
        // to x(t) = t, so a sample at 0.25 lies at x 0.25; other handles would break the expected
        // strings.
        spline.m_points = [Vector3.Zero, new(1 / 3f, 0f, 0f), new(2 / 3f, 0f, 0f), Vector3.UnitX];
        spline.m_modes = new Spline.BezierControlPointMode[2];
        // Runs after the points are assigned, so that the distribution is worked out from them.
        spline.CalculateDistribution();
        return spline;
    }

    /// <summary>
    /// Rounding to three decimals turns 1/3 into "0.333", and the invariant culture keeps the point
    /// whatever the machine's locale. No points give an empty string.
    /// </summary>
    private static string Xs(IEnumerable<Vector3> points) => string.Join(" ", points.Select(p => MathF.Round(p.X, 3).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// An accuracy of 4 gives five samples 0.25 apart, both ends included. 0 still gives the start
    /// point, while -1 gives zero points and an empty line.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(4f, "0 0.25 0.5 0.75 1")]
    [InlineData(-1f, "")]
    public void The_drawer_samples_accuracy_plus_one_points_into_a_line_of_its_own(float accuracy, string expected)
    {
        var drawer = new SceneObject("drawer").AddComponent<SplineDrawer>();
        drawer.m_spline = UnitPath();
        drawer.m_accuracy = accuracy;

        _world.Frames(1);

        Assert.Equal("LineRender", drawer.LineRender!.SceneObject.Name);
        Assert.Same(drawer.SceneObject, drawer.LineRender.SceneObject.Parent);
        Assert.Equal(expected, Xs(drawer.LineRender.Positions.ToArray()));
    }

    [Fact]
    public void A_realtime_drawer_follows_a_spline_that_changes()
    {
        var drawer = new SceneObject("drawer").AddComponent<SplineDrawer>();
        drawer.m_spline = UnitPath();
        drawer.m_accuracy = 2f;
        drawer.m_updateInRealtime = true;
        _world.Frames(1);

        // Point 3 is the end of the segment, so the last sample must move from x 1 to x 2 without
        // the drawer being told.
        drawer.m_spline.SetControlPoint(3, new Vector3(2f, 0f, 0f));
        _world.Frames(3);

        Assert.Equal(2f, drawer.LineRender!.Positions[^1].X, 4);
    }

    /// <summary>
    /// Copies stand 1/density apart: 2.5 gives steps of 0.4, so 0, 0.4 and 0.8 fit and 1.2 is past
    /// the end. With density 3 the fourth place would be the end itself, which is left out.
    /// </summary>
    [Theory]
    [InlineData(3f, "0 0.333 0.667")]
    [InlineData(2.5f, "0 0.4 0.8")]
    [InlineData(0f, "")]
    public void The_placer_puts_density_copies_along_the_spline_never_at_its_end(float density, string expected)
    {
        _world.WriteContent("Prefabs/Marker", """{ "name": "Marker" }""");
        var placer = new SceneObject("placer").AddComponent<SplinePlacer>();
        placer.m_spline = UnitPath();
        placer.m_density = density;
        placer.m_objectToSpawn = Runtime.Current.Content.LoadTemplate("Prefabs/Marker");

        _world.Frames(1);

        Assert.Equal(expected, Xs(placer.SceneObject.Children.Select(c => c.Position)));
        Assert.All(placer.SceneObject.Children, c => Assert.Equal(Quaternion.Identity, c.Rotation));
    }

    [Fact]
    public void Tools_missing_their_spline_or_template_log_an_error_and_do_nothing_more()
    {
        var drawer = new SceneObject("drawer").AddComponent<SplineDrawer>();
        var placer = new SceneObject("placer").AddComponent<SplinePlacer>();
        // The placer gets its spline but no template, so its error is about the template; the
        // drawer lacks the spline.
        placer.m_spline = UnitPath();

        _world.Frames(2);

        var errors = Runtime.Current.Console.Recent.Where(l => l.Level == ConsoleLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains(errors, e => e.Contains("Spline is null"));
        Assert.Contains(errors, e => e.Contains("Object to spawn on spline is null"));
        Assert.Null(drawer.LineRender);
        Assert.Equal(0, placer.SceneObject.ChildCount);
    }

    [Fact]
    public void The_pattern_drawer_draws_a_line_for_each_position_movement_only()
    {
        var prop = new SceneObject("prop");
        // The y value identifies each movement in the result: only 1 and 4 belong to POSITION
        // entries, so lines at 2 or 3 would show that another type was drawn.
        foreach (var (type, y) in new[] { (PatternMovement.TYPE.POSITION, 1f), (PatternMovement.TYPE.ROTATION, 2f), (PatternMovement.TYPE.DELAY, 3f), (PatternMovement.TYPE.POSITION, 4f) })
        {
            var m = prop.AddComponent<PatternMovement>();
            m.m_type = type;
            m.m_initial = new Vector3(0f, y, 0f);
            m.m_end = new Vector3(1f, y, 0f);
        }
        prop.AddComponent<PatternDrawer>();

        _world.Frames(1);

        var lines = prop.GetComponentsInChildren<LineRenderer>();
        Assert.Equal(["(0,1)-(1,1)", "(0,4)-(1,4)"], lines.Select(l => $"({l.Positions[0].X},{l.Positions[0].Y})-({l.Positions[1].X},{l.Positions[1].Y})"));
    }
}
