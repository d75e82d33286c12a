using System;
using System.Collections.Generic;
using System.Numerics;

/// <summary>
/// A coarse map of the floor for the pilot: cells a chair cannot sit in (too close to a desk, a wall, a railing) and
/// cells it must never enter (kill zones and a margin round them), with a shortest-route search between two points and
/// the furthest point along that route the chair can roll to in a straight line.
/// </summary>
/// <remarks>
/// Only the floor plane counts: an obstacle is the footprint of its world bounds. The arrays are kept between
/// rounds and only grow, so rebuilding the map and searching it allocate nothing once the first level is mapped.
/// </remarks>
public sealed class NavGrid
{
    /// <summary>Cell edge in metres.</summary>
    public const float CELL = 0.25f;

    /// <summary>How far an obstacle's footprint is grown: about the chair's half width.</summary>
    public const float CHAIR_RADIUS = 0.45f;

    private const byte FREE = 0, SOLID = 1, HAZARD = 2;
    private static readonly (int X, int Z, float Cost)[] Steps =
        [(1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f), (1, 1, 1.4142f), (1, -1, 1.4142f), (-1, 1, 1.4142f), (-1, -1, 1.4142f)];

    private float _minX, _minZ;
    private int _width, _height;
    private byte[] _cells = [];
    private float[] _cost = [];
    private int[] _from = [];
    private int[] _visit = [];
    private int _stamp;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<Vector2> _route = new();

    /// <summary>The last route found, from the start to the goal, as cell centres.</summary>
    public IReadOnlyList<Vector2> Route => _route;

    /// <summary>Clears the map over the rectangle from (minX, minZ) to (maxX, maxZ).</summary>
    public void Reset(float minX, float minZ, float maxX, float maxZ)
    {
        _minX = minX;
        _minZ = minZ;
        _width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / CELL));
        _height = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / CELL));
        var n = _width * _height;
        if (_cells.Length < n)
        {
            _cells = new byte[n];
            _cost = new float[n];
            _from = new int[n];
            _visit = new int[n];
            _stamp = 0;
        }
        Array.Clear(_cells, 0, n);
    }

    /// <summary>Marks the footprint from min to max, grown by the chair's radius, as a place the chair cannot sit.</summary>
    public void AddObstacle(Vector2 min, Vector2 max) => Fill(min - new Vector2(CHAIR_RADIUS), max + new Vector2(CHAIR_RADIUS), SOLID);

    /// <summary>Marks the footprint from min to max, grown by <paramref name="margin"/>, as a place the chair must never enter.</summary>
    public void AddHazard(Vector2 min, Vector2 max, float margin) => Fill(min - new Vector2(margin), max + new Vector2(margin), HAZARD);

    private void Fill(Vector2 min, Vector2 max, byte kind)
    {
        var (x0, z0) = CellOf(min);
        var (x1, z1) = CellOf(max);
        for (var z = Math.Max(0, z0); z <= Math.Min(_height - 1, z1); z++)
            for (var x = Math.Max(0, x0); x <= Math.Min(_width - 1, x1); x++)
            {
                ref var cell = ref _cells[z * _width + x];
                if (cell < kind)
                    cell = kind;
            }
    }

    public bool Inside(Vector2 p) => p.X >= _minX && p.Y >= _minZ && p.X < _minX + _width * CELL && p.Y < _minZ + _height * CELL;

    public bool IsBlocked(Vector2 p)
    {
        var (x, z) = CellOf(p);
        return x < 0 || z < 0 || x >= _width || z >= _height || _cells[z * _width + x] != FREE;
    }

    private (int X, int Z) CellOf(Vector2 p) => ((int)MathF.Floor((p.X - _minX) / CELL), (int)MathF.Floor((p.Y - _minZ) / CELL));

    private Vector2 CentreOf(int x, int z) => new(_minX + (x + 0.5f) * CELL, _minZ + (z + 0.5f) * CELL);

    /// <summary>
    /// Finds the shortest route from <paramref name="start"/> to <paramref name="goal"/> (8 ways) into <see cref="Route"/>.
    /// Hazard cells are never entered, nor cut across diagonally. Blocked cells cost <see cref="SOLID_PENALTY"/> each, so
    /// a chair pressed against a desk (inside its grown footprint) can leave it, a target standing by a wall can be
    /// reached, and a chair boxed in pushes through the lightest way out. False when only hazards lie between.
    /// </summary>
    public bool FindRoute(Vector2 start, Vector2 goal)
    {
        _route.Clear();
        if (!Inside(start) || !Inside(goal))
            return false;
        var (sx, sz) = CellOf(start);
        var (gx, gz) = CellOf(goal);
        var s = sz * _width + sx;
        var g = gz * _width + gx;
        if (_cells[g] == HAZARD)
            return false;
        _stamp++;
        _open.Clear();
        _cost[s] = 0f;
        _from[s] = -1;
        _visit[s] = _stamp;
        _open.Enqueue(s, Heuristic(sx, sz, gx, gz));
        while (_open.TryDequeue(out var c, out var priority))
        {
            int cx = c % _width, cz = c / _width;
            if (priority > _cost[c] + Heuristic(cx, cz, gx, gz) + 1e-3f)
                continue; // a stale entry: the cell was reached more cheaply since
            if (c == g)
            {
                for (var k = g; k >= 0; k = _from[k])
                    _route.Add(CentreOf(k % _width, k / _width));
                _route.Reverse();
                return true;
            }
            foreach (var (dx, dz, step) in Steps)
            {
                int nx = cx + dx, nz = cz + dz;
                if (nx < 0 || nz < 0 || nx >= _width || nz >= _height)
                    continue;
                var n = nz * _width + nx;
                if (_cells[n] == HAZARD)
                    continue;
                var cost = _cost[c] + step + (_cells[n] == SOLID ? SOLID_PENALTY : 0f);
                if (dx != 0 && dz != 0)
                {
                    var side1 = _cells[cz * _width + nx];
                    var side2 = _cells[nz * _width + cx];
                    if (side1 == HAZARD || side2 == HAZARD)
                        continue;
                    if (side1 == SOLID || side2 == SOLID)
                        cost += SOLID_PENALTY;
                }
                if (_visit[n] == _stamp && cost >= _cost[n])
                    continue;
                _visit[n] = _stamp;
                _cost[n] = cost;
                _from[n] = c;
                _open.Enqueue(n, cost + Heuristic(nx, nz, gx, gz));
            }
        }
        return false;
    }

    /// <summary>What one blocked cell on a route costs, in cells of free floor.</summary>
    public const float SOLID_PENALTY = 12f;

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + 0.4142f * Math.Min(dx, dz);
    }

    /// <summary>
    /// The furthest point of the route, no further than <paramref name="reach"/> along it, that the chair can roll to
    /// from <paramref name="from"/> in a straight line over free cells; the route's next cell when none is in sight.
    /// </summary>
    public Vector2 Lookahead(Vector2 from, float reach)
    {
        if (_route.Count == 0)
            return from;
        var best = _route[Math.Min(1, _route.Count - 1)];
        var travelled = 0f;
        for (var i = 1; i < _route.Count; i++)
        {
            travelled += Vector2.Distance(_route[i - 1], _route[i]);
            if (travelled > reach)
                break;
            if (ClearLine(from, _route[i]))
                best = _route[i];
        }
        return best;
    }

    /// <summary>True when the straight line from a to b crosses no blocked cell (the cells right round a are let off).</summary>
    public bool ClearLine(Vector2 a, Vector2 b)
    {
        var length = Vector2.Distance(a, b);
        var steps = (int)MathF.Ceiling(length / (CELL * 0.5f));
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            if (Vector2.Distance(p, a) < CELL * 1.5f)
                continue;
            if (IsBlocked(p))
                return false;
        }
        return true;
    }
}
