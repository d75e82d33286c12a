using System.Numerics;

namespace Swivel.Game.Tests.Pilot;

/// <summary>How the pilot finds its way: routes round obstacles and kill zones, and steering that keeps clear of an edge.</summary>
public sealed class PilotRouteTests
{
    private static readonly Vector2 Start = new(0f, -6f);
    private static readonly Vector2 Goal = new(0f, 6f);

    /// <summary>A grid over a 20 x 20 m floor with one kill zone of 4 x 2 m across the straight way from Start to Goal.</summary>
    private static (NavGrid Grid, HazardMap Hazards) ZoneInTheWay()
    {
        var hazards = new HazardMap();
        hazards.Add(new Vector3(-2f, 0f, -1f), new Vector3(2f, 0.6f, 1f));
        var grid = new NavGrid();
        grid.Reset(-10f, -10f, 10f, 10f);
        var r = hazards.Rects[0];
        grid.AddHazard(new Vector2(r.MinX, r.MinZ), new Vector2(r.MaxX, r.MaxZ), HazardMap.MarginFor(r, Goal));
        return (grid, hazards);
    }

    [Fact]
    public void A_row_of_kill_zones_along_a_ledge_is_one_edge_to_keep_clear_of()
    {
        var hazards = new HazardMap();
        for (var z = -4f; z <= 4f; z += 2f)
            hazards.Add(new Vector3(7f, 0f, z - 1f), new Vector3(9f, 0.6f, z + 1f));
        hazards.Add(new Vector3(-1f, 0f, -1f), new Vector3(1f, 0.6f, 1f)); // a stairwell well away from it

        Assert.Equal(2, hazards.Count);
        Assert.Contains(new HazardMap.Rect(7f, -5f, 9f, 5f), hazards.Rects);
    }

    [Fact]
    public void The_route_to_a_goal_behind_a_kill_zone_goes_round_it_and_never_within_the_margin()
    {
        var (grid, hazards) = ZoneInTheWay();
        Assert.True(hazards.Crosses(Start, Goal));

        Assert.True(grid.FindRoute(Start, Goal));

        var route = grid.Route;
        Assert.True(Vector2.Distance(route[0], Start) < NavGrid.CELL && Vector2.Distance(route[^1], Goal) < NavGrid.CELL);
        var closest = route.Min(p => hazards.Rects[0].Distance(p));
        Assert.True(closest >= HazardMap.MARGIN - NavGrid.CELL, $"the route passes {closest:0.00} m from the kill zone");
        Assert.True(route.Sum(_ => NavGrid.CELL) < 2f * Vector2.Distance(Start, Goal), "a detour, not a tour of the floor");
    }

    [Fact]
    public void The_route_takes_the_gap_in_a_row_of_desks_and_the_chair_heads_for_the_far_end_it_can_see()
    {
        var grid = new NavGrid();
        grid.Reset(-10f, -10f, 10f, 10f);
        grid.AddObstacle(new Vector2(-10f, -0.35f), new Vector2(-1f, 0.35f)); // desks from the west wall
        grid.AddObstacle(new Vector2(1f, -0.35f), new Vector2(10f, 0.35f)); // and from the east, a 2 m gap between

        Assert.True(grid.FindRoute(new Vector2(-6f, -6f), new Vector2(-6f, 6f)));

        Assert.Contains(grid.Route, p => MathF.Abs(p.Y) < 0.2f && MathF.Abs(p.X) < 0.6f);
        var next = grid.Lookahead(new Vector2(-6f, -6f), 20f);
        Assert.True(grid.ClearLine(new Vector2(-6f, -6f), next));
        Assert.True(next.Y < 0f && Vector2.Distance(next, new Vector2(-6f, -6f)) > 3f, $"heads for {next}");
    }

    [Fact]
    public void No_route_leads_into_a_goal_inside_a_kill_zone()
    {
        var (grid, _) = ZoneInTheWay();

        Assert.False(grid.FindRoute(Start, Vector2.Zero));
    }

    public static TheoryData<string, float, float, float> Rolls() => new()
    {
        // what, chair z (the zone's edge is at z -1, rolling north towards it), speed north, wanted z direction
        { "fast towards the edge: brake", -3f, 5f, -1f },
        { "slowly towards it from afar: go on", -4f, 1f, 1f },
        { "rolling away from it: go on", -3f, -3f, 1f },
    };

    [Theory, MemberData(nameof(Rolls))]
    public void Rolling_at_a_kill_zone_too_fast_to_stop_turns_the_drag_into_a_brake(string what, float z, float speed, float expectedZ)
    {
        var (_, hazards) = ZoneInTheWay();

        var steer = hazards.KeepClear(new Vector2(0f, z), new Vector2(0f, speed), Vector2.UnitY, Goal);

        Assert.True(MathF.Abs(steer.Y - expectedZ) < 1e-3f, $"{what}: steers {steer}");
    }

    [Fact]
    public void Within_the_margin_the_drag_slides_along_the_edge_instead_of_into_it()
    {
        var (_, hazards) = ZoneInTheWay();

        var steer = hazards.KeepClear(new Vector2(0f, -1.5f), Vector2.Zero, Vector2.Normalize(new Vector2(1f, 1f)), Goal);

        Assert.True(steer.X > 0.5f && steer.Y <= 0f, $"steers {steer}");
    }
}
