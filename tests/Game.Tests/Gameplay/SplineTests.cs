/*
 * Checks Spline, a path of cubic curves that share their joints: evaluation, spreading by length,
 * length and closest-point sampling, handle modes, loops and splitting. Points lie in a flat list
 * where index 0, 3, 6 and so on are joints and the others are handles, with one mode per joint.
 * Make builds a spline by writing the fields directly and then calls CalculateDistribution, so no
 * mode is enforced until a test uses a setter. Most paths are straight lines along x, which lets a
 * test read the parameter from the coordinate.
 */
using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using TRGameplay;
using Mode = TRGameplay.Spline.BezierControlPointMode;

namespace Swivel.Game.Tests.Gameplay;

public sealed class SplineTests : IDisposable
{
    private const float EPS = 1e-4f;

    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Vector3 V(float x, float y = 0f, float z = 0f) => new(x, y, z);

    /// <summary>A spline on a fresh object; with no points it is the starting straight curve from (1,0,0) to (4,0,0).</summary>
    private static Spline Make(Vector3[]? points = null, Mode[]? modes = null, bool loop = false)
    {
        var spline = new SceneObject("path").AddComponent<Spline>();
        if (points is not null)
        {
            // Direct writes skip the enforcement done by the setters, so a test can start from
            // handles that break their mode. With m_loop set this way the ends are not joined
            // either; the caller must pass matching ones.
            spline.m_points = points.ToList();
            // One mode per joint: 4 points give 2 modes, 7 give 3 and 10 give 4.
            spline.m_modes = modes ?? new Mode[(points.Length - 1) / 3 + 1];
            spline.m_loop = loop;
            spline.CalculateDistribution();
        }
        return spline;
    }

    /// <summary>Two straight curves of lengths 1 and 3 along x, handles at thirds, so a point's x shows its parameter.</summary>
    private static Spline OneAndThree(bool distributed)
    {
        var s = Make([V(0), V(1 / 3f), V(2 / 3f), V(1), V(2), V(3), V(4)]);
        s.m_distributedEvaluation = distributed;
        return s;
    }

    /// <summary>
    /// Compares by distance, so rounding spread over the three axes is judged once against eps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = EPS) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    // ---- evaluation ----

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(0.9f, 3.7f)]
    [InlineData(1f, 4f)]
    [InlineData(7f, 4f)]
    public void The_starting_curve_runs_straight_from_its_first_to_its_last_joint(float t, float x)
    {
        // Evenly spaced handles make the curve linear, x = 1 + 3t, so 0.5 gives 2.5. Parameters
        // outside 0 to 1 are clamped to the ends, and the velocity is 3 throughout.
        var s = Make();
        Near(V(x), s.GetPoint(t));
        Near(V(3), s.GetVelocity(t));
    }

    [Theory]
    [InlineData(0.25f, 0.5f, 0.75f)]    // curve 0 at its middle: (p0 + 3 p1 + 3 p2 + p3) / 8
    [InlineData(0.5f, 1f, 0f)]          // the shared joint
    [InlineData(0.75f, 1.5f, -0.75f)]   // curve 1 at its middle
    [InlineData(1f, 2f, 0f)]
    public void Each_curve_takes_an_equal_share_of_the_plain_parameter(float t, float x, float y)
    {
        // Two curves, one arching up and one down. At t = 0.25 the first is at its middle: x = (0
        // + 0 + 3 + 1) / 8 = 0.5 and y = (3 + 3) / 8 = 0.75.
        var s = Make([V(0), V(0, 1), V(1, 1), V(1), V(1, -1), V(2, -1), V(2)]);
        Near(V(x, y), s.GetPoint(t));
    }

    [Fact]
    public void A_world_space_spline_is_evaluated_through_its_objects_placement_and_measured_in_its_own_units()
    {
        _world.WriteContent("Prefabs/Path", """
            {
              "name": "Path", "position": [10, 0, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [{
                "type": "Spline", "m_isInWorldSpace": true,
                "m_points": [[1, 0, 0], [2, 0, 0], [3, 0, 0], [4, 0, 0], [4, 0, 1], [4, 0, 2], [4, 0, 3]],
                "m_modes": ["Free", "Aligned", "Mirrored"]
              }]
            }
            """);
        // Tests the authored route: the template is loaded from JSON and copied, so modes and
        // points arrive through content loading and not through Make.
        var spline = _world.Runtime.Content.LoadTemplate("Prefabs/Path").Copy().GetComponent<Spline>()!;

        // Scale 2, then a quarter turn about +y (+x goes to -z), then the offset.
        Near(V(10, 0, -2), spline.GetPoint(0f));
        // The last point (4,0,3) is scaled to (8,0,6), turned to (6,0,-8) and moved by 10 along x.
        Near(V(16, 0, -8), spline.GetPoint(1f));
        Near(V(4, 0, 3), spline.GetPointInternal(1f, false));
        Assert.Equal(Mode.Mirrored, spline.GetControlPointMode(6));
        // Two straight curves of 3 units give 6. The object's scale of 2 would make it 12 if
        // length were measured in the world.
        Assert.Equal(6f, spline.GetLengthApproximately(0f, 1f, 100f), 2);

        var closest = spline.FindClosestPoint(V(16, 0, -8), out var t, 100f);
        // The end itself is not sampled, so at accuracy 100 the nearest sample to the end point is
        // t = 0.99.
        Assert.Equal(0.99f, t, 3);
        Near(spline.GetPoint(0.99f), closest);

        // The setter takes a world position and undoes the placement: less the offset it is
        // (10,0,-8), turned back (8,0,10), and halved (4,0,5).
        spline.SetControlPoint(6, V(20, 0, -8));
        Near(V(4, 0, 5), spline.GetControlPoint(6));
    }

    /// <summary>
    /// A path needs 4, 7, 10 and so on points, so 3 and 5 are refused. Four points make one curve
    /// with two joints, so a single mode is refused as well.
    /// </summary>
    [Theory]
    [InlineData("[[0,0,0],[1,0,0],[2,0,0]]", null, "m_points has 3 points")]
    [InlineData("[[0,0,0],[1,0,0],[2,0,0],[3,0,0],[4,0,0]]", null, "m_points has 5 points")]
    [InlineData("[[0,0,0],[1,0,0],[2,0,0],[3,0,0]]", "[\"Free\"]", "m_modes has 1 modes")]
    public void Authored_points_and_modes_that_do_not_make_whole_curves_are_refused_naming_the_file(string points, string? modes, string problem)
    {
        // With no modes given, the field is left out entirely, so the point count is the sole
        // problem in that case.
        var modeField = modes is null ? "" : $", \"m_modes\": {modes}";
        _world.WriteContent("Prefabs/BadPath", $$"""{ "name": "BadPath", "components": [{ "type": "Spline", "m_points": {{points}}{{modeField}} }] }""");

        // The refusal comes while the template is loading, before any copy exists.
        var error = Assert.Throws<ContentException>(() => _world.Runtime.Content.LoadTemplate("Prefabs/BadPath"));

        Assert.Contains("BadPath", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void Authored_points_without_modes_get_free_joints()
    {
        _world.WriteContent("Prefabs/Path", """{ "name": "Path", "components": [{ "type": "Spline", "m_points": [[0,0,0],[1,0,0],[2,0,0],[3,0,0]] }] }""");
        var spline = _world.Runtime.Content.LoadTemplate("Prefabs/Path").Copy().GetComponent<Spline>()!;
        Assert.Equal(Mode.Free, spline.GetControlPointMode(3));
        Near(V(1.5f), spline.GetPoint(0.5f));
    }

    // ---- distribution ----

    [Theory]
    [InlineData(0.2f, 0.8f, 0.4f)]
    [InlineData(0.5f, 2f, 1f)]
    [InlineData(0.9f, 3.6f, 3.4f)]
    [InlineData(1f, 4f, 4f)]
    public void Distributed_evaluation_spreads_the_parameter_by_each_curves_share_of_the_length(float t, float distributedX, float plainX)
    {
        // The curves hold 1/4 and 3/4 of the length. For t = 0.5 the second curve is entered by
        // (0.5 - 0.25) / 0.75 = 1/3, giving x = 1 + 3/3 = 2, whereas equal shares put t = 0.5 on
        // the joint at x = 1.
        var distributed = OneAndThree(true);
        Assert.Equal(0.25f, distributed.m_segmentDistribution![0], 3);
        Assert.Equal(0.75f, distributed.m_segmentDistribution[1], 3);
        Near(V(distributedX), distributed.GetPoint(t), 1e-3f);
        Near(V(plainX), OneAndThree(false).GetPoint(t), 1e-3f);
    }

    [Fact]
    public void Distributed_evaluation_after_a_split_measures_the_new_curves()
    {
        var s = OneAndThree(true);
        // Index 2 names the second curve. The split adds a third one after the distribution was
        // worked out, so the old two shares no longer fit.
        s.AddPointAtIndex(2);
        // Just before the end the point has to be close to x = 4; leftover shares would place it
        // elsewhere on the path.
        Near(V(4), s.GetPoint(0.9999f), 1e-2f);
        Assert.Equal(3, s.m_segmentDistribution!.Length);
    }

    // ---- length ----

    [Theory]
    [InlineData(0f, 1f, 3f)]
    [InlineData(0.2f, 0.8f, 1.8f)]
    [InlineData(0.8f, 0.2f, 1.8f)]
    [InlineData(-3f, 0.5f, 1.5f)]
    [InlineData(0.4f, 0.4f, 0f)]
    [InlineData(0.5f, 9f, 1.5f)]
    public void Length_is_measured_between_the_two_parameters_in_either_order_within_the_path(float start, float end, float length)
    {
        // The path is 3 long, so 0.2 to 0.8 gives 1.8 in either order. Bounds are clamped first:
        // -3 to 0.5 counts as 0 to 0.5, which is 1.5.
        Assert.Equal(length, Make().GetLengthApproximately(start, end, 50f), 4);
    }

    /// <summary>
    /// Accuracy 0 still has to give a usable length, from fewer chords and so with a wider
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(50f, 2e-3f)]
    [InlineData(100f, 1e-3f)]
    [InlineData(0f, 3e-2f)]
    public void The_length_of_a_curved_path_is_a_chord_sum_close_to_its_arc(float accuracy, float tolerance)
    {
        // A quarter circle of radius 2 as one cubic (handle factor 0.5523); its arc is pi.
        const float k = 0.5523f * 2f;
        var s = Make([V(2), V(2, 0, k), V(k, 0, 2), V(0, 0, 2)]);
        var length = s.GetLengthApproximately(0f, 1f, accuracy);
        // Chords cut corners, so the sum falls short of the curve and the slack is mostly on the
        // lower side. The small upper margin allows for the cubic not being an exact circle.
        Assert.InRange(length, MathF.PI - tolerance, MathF.PI + 1e-3f);
    }

    /// <summary>
    /// The first three members change the points by different routes; the last two leave the path
    /// alone and change the question.
    /// </summary>
    public enum PathChange { SetControlPoint, EditPointsList, ReplacePointsList, OtherRange, OtherAccuracy }

    [Theory]
    [InlineData(PathChange.SetControlPoint)]
    [InlineData(PathChange.EditPointsList)]
    [InlineData(PathChange.ReplacePointsList)]
    [InlineData(PathChange.OtherRange)]
    [InlineData(PathChange.OtherAccuracy)]
    public void A_length_asked_again_after_a_change_is_measured_anew(PathChange change)
    {
        var s = Make([V(0), V(1), V(2), V(3)]);
        Assert.Equal(3f, s.GetLengthApproximately(0f, 1f, 50f), 4);
        // Asking twice makes sure a remembered answer, if there is one, is in place before the
        // change.
        Assert.Equal(3f, s.GetLengthApproximately(0f, 1f, 50f), 4); // the same question, the same answer

        var (start, end, accuracy, expected) = (0f, 1f, 50f, 0f);
        switch (change)
        {
            case PathChange.SetControlPoint: s.SetControlPoint(3, V(5)); expected = 5f; break;
            // Edits the list in place, passing no setter of the spline, so the change has to be
            // noticed from the points themselves.
            case PathChange.EditPointsList: s.Points[3] = V(5); expected = 5f; break;
            case PathChange.ReplacePointsList: s.Points = [V(0), V(1), V(2), V(5)]; expected = 5f; break;
            case PathChange.OtherRange: (start, end, expected) = (0.5f, 1f, 1.5f); break;
            // On a straight path the accuracy does not alter the result, so 3 is expected again.
            case PathChange.OtherAccuracy: (accuracy, expected) = (10f, 3f); break;
        }
        var fresh = Make(s.Points.ToArray());
        Assert.Equal(expected, s.GetLengthApproximately(start, end, accuracy), 4);
        // Compared without tolerance: a spline that has answered before must give exactly what a
        // new one with the same points gives.
        Assert.Equal(fresh.GetLengthApproximately(start, end, accuracy), s.GetLengthApproximately(start, end, accuracy));
    }

    // ---- closest point ----

    [Theory]
    [InlineData(4f, 0f, 0f, 0.8f, 3.4f)]     // the end is never sampled: the last sample is t = 0.8
    [InlineData(2.45f, 0f, 0f, 0.4f, 2.2f)]
    [InlineData(1.5f, 5f, 0f, 0.2f, 1.6f)]
    [InlineData(-9f, 0f, 0f, 0f, 1f)]
    public void The_closest_point_at_accuracy_zero_is_one_of_five_samples(float x, float y, float z, float t, float pointX)
    {
        // Accuracy 0 samples t = 0, 0.2, 0.4, 0.6 and 0.8, which lie at x = 1, 1.6, 2.2, 2.8 and
        // 3.4. For 2.45 the sample at 2.2 is 0.25 away and the one at 2.8 is 0.35 away, so t = 0.4
        // wins.
        var point = Make().FindClosestPoint(V(x, y, z), out var found, 0f);
        Assert.Equal(t, found, 5);
        Near(V(pointX), point);
    }

    [Fact]
    public void The_closest_point_at_fine_accuracy_finds_the_nearest_sample()
    {
        // Samples are now 0.03 apart in x. The nearest to 2.45 is 2.44 at t = 0.48, with 2.47
        // next; the offset of 1 in y affects them equally.
        var point = Make().FindClosestPoint(V(2.45f, 1f, 0f), out var t, 100f);
        Assert.Equal(0.48f, t, 4);
        Near(V(2.44f), point);
    }

    // ---- joint modes ----

    /// <summary>Two curves meeting at (0,0,0) with the handle before it one unit back along x.</summary>
    private static Spline Joint(Mode mode, bool loop = false)
    {
        // The handles around the joint have lengths 1 and 2, so Aligned, which keeps a handle's
        // length, and Mirrored, which copies the other's, give different results.
        var s = Make([V(-3), V(-2), V(-1), V(0), V(2), V(3), V(4)], loop: loop);
        // Set on the field so that nothing is enforced yet; the test's own call has to do it.
        s.m_modes![1] = mode;
        return s;
    }

    [Theory]
    [InlineData(Mode.Free, -1f, 0f)]
    [InlineData(Mode.Aligned, 0f, -1f)]
    [InlineData(Mode.Mirrored, 0f, -2f)]
    public void Moving_the_handle_after_a_joint_swings_the_handle_before_it_by_the_joints_mode(Mode mode, float x, float y)
    {
        var s = Joint(mode);
        // The moved handle points along +y with length 2. The one before the joint then points
        // along -y, keeping length 1 when Aligned and taking length 2 when Mirrored; Free leaves
        // it at (-1,0,0).
        s.SetControlPoint(4, V(0, 2));
        Near(V(0, 2), s.GetControlPoint(4));
        Near(V(x, y), s.GetControlPoint(2));
    }

    [Theory]
    [InlineData(Mode.Free, 0f, 2f)]
    [InlineData(Mode.Aligned, 2f, 0f)]
    [InlineData(Mode.Mirrored, 1f, 0f)]
    public void Setting_a_mode_enforces_it_on_the_handle_after_the_joint(Mode mode, float x, float y)
    {
        var s = Joint(Mode.Free);
        // Written directly to bend the joint while it is Free, leaving work for the mode change to
        // do.
        s.m_points![4] = V(0, 2);
        // Here the handle before the joint stays fixed at (-1,0,0) and the one after it gives way:
        // Aligned keeps its length 2, Mirrored takes length 1.
        s.SetControlPointMode(3, mode);
        // Index 2 is the handle before joint 3, and a handle reports the mode of its joint.
        Assert.Equal(mode, s.GetControlPointMode(2));
        Near(V(x, y), s.GetControlPoint(4));
    }

    [Fact]
    public void Moving_a_joint_carries_its_handles_and_open_ends_stay_free()
    {
        var s = Make([V(-3), V(-2), V(-1), V(0), V(2), V(3), V(4)], [Mode.Mirrored, Mode.Free, Mode.Mirrored]);
        // Moving the joint by 5 along z moves both neighbouring handles by the same amount, even
        // though the joint is Free.
        s.SetControlPoint(3, V(0, 0, 5));
        Near(V(-1, 0, 5), s.GetControlPoint(2));
        Near(V(2, 0, 5), s.GetControlPoint(4));

        // The end joints are Mirrored, but on an open path they have no handle on the other side.
        // Moving the one handle they have must therefore change neither the end point nor the far
        // end of the path.
        s.SetControlPoint(1, V(-2, 7));
        s.SetControlPoint(5, V(3, 7));
        Near(V(-2, 7), s.GetControlPoint(1));
        Near(V(4), s.GetControlPoint(6));
        Near(V(-3), s.GetControlPoint(0));
    }

    [Fact]
    public void A_loop_joins_its_ends_and_enforces_the_first_joint_across_the_seam()
    {
        var s = Make([V(0), V(1), V(2, 0, 1), V(2, 0, 2), V(2, 0, 3), V(1, 0, 4), V(0, 0, 5)]);
        // Closing the path moves the last point, which was at (0,0,5), onto the first one.
        s.Loop = true;
        Assert.True(s.Loop);
        Near(V(0), s.GetControlPoint(6));

        // In a loop the first and last joint are one, so setting the mode at index 0 must also
        // show at index 6.
        s.SetControlPointMode(0, Mode.Mirrored);
        Assert.Equal(Mode.Mirrored, s.GetControlPointMode(6));
        // The handle opposite point 1 is point 5, across the seam, and mirroring (0,0,-3) about
        // the origin gives (0,0,3).
        s.SetControlPoint(1, V(0, 0, -3));
        Near(V(0, 0, 3), s.GetControlPoint(5));

        // Moving the last point takes the first with it, along with its handle: (0,0,-3) plus
        // (1,1,1) is (1,1,-2).
        s.SetControlPoint(6, V(1, 1, 1));
        Near(V(1, 1, 1), s.GetControlPoint(0));
        Near(V(1, 1, -2), s.GetControlPoint(1));
    }

    [Fact]
    public void Closing_a_world_space_loop_keeps_its_first_point_where_it_is()
    {
        var s = Make([V(1), V(2), V(3), V(4, 0, 1)]);
        s.m_isInWorldSpace = true;
        s.SceneObject.Position = V(10, 5, 0);
        s.SceneObject.LocalScale = V(2, 2, 2);

        // The ends must be joined in the spline's own units. Taking the first point (1,0,0) for a
        // world position would turn it into (-4.5,-2.5,0) when the offset and scale are undone.
        s.Loop = true;

        Near(V(1), s.GetControlPoint(0));
        Near(V(1), s.GetControlPoint(3));
        // In the world the joined end lies at 1 * 2 + 10 = 12 along x and at the object's height
        // of 5.
        Near(V(12, 5, 0), s.GetPoint(1f));
    }

    // ---- splitting a curve ----

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(2)]
    public void Splitting_outside_the_curves_changes_nothing(int point)
    {
        // Curves are counted from 1, so on this single curve 1 is valid, while 0, -1 and 2 are
        // ignored without an exception.
        var s = Make();
        s.AddPointAtIndex(point);
        Assert.Equal([V(1), V(2), V(3), V(4)], s.Points);
        Assert.Equal(1, s.CurveCount);
    }

    [Fact]
    public void Splitting_the_starting_curve_puts_a_joint_halfway_with_unit_handles_along_x()
    {
        var s = Make();
        s.AddPointAtIndex(1);
        // The new joint is at (1 + 4) / 2 = 2.5 with handles one unit to either side, at 1.5 and
        // 3.5. The old handles at 2 and 3 stay, and the numbers are exact in floating point.
        Assert.Equal([V(1), V(2), V(1.5f), V(2.5f), V(3.5f), V(3), V(4)], s.Points);
        Assert.Equal(2, s.CurveCount);
        // Index 6 is the last joint, so this also shows that the mode list grew along with the
        // points.
        Assert.Equal(Mode.Free, s.GetControlPointMode(6));
    }

    /// <summary>Three curves whose joints are mirrored, mirrored, aligned and mirrored, the handles already obeying them; closed-looking, a loop when asked.</summary>
    private static Spline Triangle(bool loop)
    {
        Vector3[] points =
        [
            V(0), V(1, 0, -1), V(3, 0, -1), V(4), V(5, 0, 1), V(3, 0, 3), V(2, 0, 4), V(0, 0, 6), V(-1, 0, 1), V(0),
        ];
        // The joint at (2,0,4) has handle offsets (1,0,-1) and (-2,0,2), opposite but unequal in
        // length, which is why it is Aligned and not Mirrored.
        return Make(points, [Mode.Mirrored, Mode.Mirrored, Mode.Aligned, Mode.Mirrored], loop);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Splitting_a_middle_curve_keeps_every_other_joints_mode_and_the_path_elsewhere(bool loop)
    {
        var s = Triangle(loop);
        // A copy, because the split changes the list that Points returns.
        var before = s.Points.ToArray();

        s.AddPointAtIndex(1);

        Assert.Equal(13, s.ControlPointCount);
        // The new joint is halfway between the joints at 0 and 4, not on the old curve, whose
        // middle lies at z = -0.75.
        Assert.Equal(V(2), s.GetControlPoint(3));
        // Every point but the split curve's inner ones is where it was, three places on.
        Assert.Equal(before[..2], s.Points.Take(2));
        // The three inserted points take indices 2 to 4, so the old point 2 is now point 5.
        Assert.Equal(before[2..], s.Points.Skip(5));
        // The old joints keep their modes; the new one takes the mode of the joint that ends the split curve.
        Assert.Equal(
            [Mode.Mirrored, Mode.Mirrored, Mode.Mirrored, Mode.Aligned, Mode.Mirrored],
            new[] { 0, 3, 6, 9, 12 }.Select(s.GetControlPointMode));

        // Later edits follow the kept modes: mirrored at the old second joint, aligned at the third.
        s.SetControlPoint(7, V(6));
        // Point 7 is the handle after the joint at (4,0,0). Moved 2 units ahead of it, Mirrored
        // puts point 5 two units behind, at x = 2.
        Near(V(2), s.GetControlPoint(5));
        s.SetControlPoint(10, V(2, 0, 6));
        // The joint is at (2,0,4) and the handle before it had length sqrt(2). Aligned keeps that
        // length while turning it to point along -z, opposite the moved handle.
        Near(V(2, 0, 4 - MathF.Sqrt(2f)), s.GetControlPoint(8), 1e-3f);
    }
}
