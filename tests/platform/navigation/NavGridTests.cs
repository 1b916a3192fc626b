using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Navigation;

public class NavGridTests
{
    /// <summary>A grid from rows of '.' (open) and '#' (blocked), one 0.5 m cell per character,
    /// first row at z = 0, radius 0 so the map is exactly what is walkable.</summary>
    internal static NavGrid FromMap(params string[] rows)
    {
        const float cell = 0.5f;
        int w = rows[0].Length, d = rows.Length;
        return NavGrid.Bake(Vector3.Zero, new Vector3(w * cell, 0, d * cell), cell, 0f, (p, _) =>
        {
            int x = (int)(p.X / cell), z = (int)(p.Z / cell);
            return rows[z][x] == '#';
        });
    }

    /// <summary>10 m × 10 m with a wall along z = 5 from x = 0 to x = 8 (0.2 m thick); the gap is at x 8..10.</summary>
    internal static NavGrid WallGrid(float radius = 0.3f) =>
        NavGrid.Bake(Vector3.Zero, new Vector3(10, 0, 10), 0.25f, radius,
            (p, r) => p.X - r < 8f && p.Z + r > 4.9f && p.Z - r < 5.1f);

    static float Length(List<Vector3> path)
    {
        float sum = 0;
        for (int i = 1; i < path.Count; i++) sum += Vector3.Distance(path[i - 1], path[i]);
        return sum;
    }

    [Fact]
    public void Path_goes_round_the_end_of_a_wall_and_is_pulled_taut()
    {
        var grid = WallGrid();
        var path = new List<Vector3>();
        var from = new Vector3(2, 0, 2);
        var to = new Vector3(2, 0, 8);

        Assert.Equal(NavPathResult.Found, grid.FindPath(from, to, path));

        Assert.Equal(from, path[0]);
        Assert.Equal(to, path[^1]);
        for (int i = 1; i < path.Count; i++)
            Assert.True(grid.LineOfSight(path[i - 1], path[i]), $"leg {i} crosses a blocked cell");
        // It must pass the wall's open end (x ≥ 8 plus the radius), not through the wall.
        Assert.Contains(path, p => p.X > 8.2f);
        // Taut round the corners of the blocked band (x < 8.3, 4.6 < z < 5.4): about 14.4 m.
        // A staircase of cells would be over a metre longer.
        var c1 = new Vector3(8.3f, 0, 4.6f);
        var c2 = new Vector3(8.3f, 0, 5.4f);
        float taut = Vector3.Distance(from, c1) + Vector3.Distance(c1, c2) + Vector3.Distance(c2, to);
        Assert.InRange(Length(path), taut - 0.1f, taut + 0.8f);
        Assert.InRange(path.Count, 3, 5);
    }

    [Fact]
    public void Straight_shot_needs_no_search_and_returns_two_corners()
    {
        var grid = WallGrid();
        var path = new List<Vector3>();
        Assert.Equal(NavPathResult.Found, grid.FindPath(new Vector3(1, 0, 1), new Vector3(9, 0, 3), path));
        Assert.Equal(2, path.Count);
        Assert.Equal(0, grid.LastSearchExpanded);
    }

    [Fact]
    public void Enclosed_target_answers_no_path_without_searching()
    {
        // A closed ring of walls around the right-hand room.
        var grid = FromMap(
            "..........",
            "....######",
            "....#....#",
            "....#....#",
            "....######",
            "..........");
        var path = new List<Vector3> { Vector3.One };   // stale content must be cleared

        var result = grid.FindPath(new Vector3(0.25f, 0, 0.25f), new Vector3(3.5f, 0, 1.25f), path);

        Assert.Equal(NavPathResult.Unreachable, result);
        Assert.Empty(path);
        Assert.Equal(0, grid.LastSearchExpanded);
        Assert.False(grid.Connected(new Vector3(0.25f, 0, 0.25f), new Vector3(3.5f, 0, 1.25f)));
    }

    [Fact]
    public void Line_of_sight_never_passes_over_a_blocked_cell()
    {
        // Random rubble; every segment the grid calls clear is checked by dense sampling.
        var rng = new Random(7);
        var rows = new string[30];
        for (int z = 0; z < 30; z++)
        {
            var row = new char[30];
            for (int x = 0; x < 30; x++) row[x] = rng.NextDouble() < 0.15 ? '#' : '.';
            rows[z] = new string(row);
        }
        var grid = FromMap(rows);
        int clear = 0, blocked = 0;
        for (int i = 0; i < 2000; i++)
        {
            var a = new Vector3(rng.NextSingle() * 15, 0, rng.NextSingle() * 15);
            var b = a + new Vector3(rng.NextSingle() * 8 - 4, 0, rng.NextSingle() * 8 - 4);
            if (!grid.IsWalkable(a) || !grid.IsWalkable(b)) continue;
            if (!grid.LineOfSight(a, b)) { blocked++; continue; }
            clear++;
            for (int k = 0; k <= 400; k++)
            {
                var p = Vector3.Lerp(a, b, k / 400f);
                if (!grid.IsWalkable(p)) Assert.Fail($"{a} -> {b} passes over a blocked cell at {p}");
            }
        }
        Assert.True(clear > 200 && blocked > 200, $"too few cases of one kind: {clear} clear, {blocked} blocked");
    }

    [Fact]
    public void A_diagonal_squeeze_between_two_blocked_cells_is_not_a_way_through()
    {
        var grid = FromMap(
            ".#",
            "#.");
        var a = new Vector3(0.25f, 0, 0.25f);
        var b = new Vector3(0.75f, 0, 0.75f);
        Assert.False(grid.LineOfSight(a, b));
        Assert.Equal(NavPathResult.Unreachable, grid.FindPath(a, b, new List<Vector3>()));
    }

    [Fact]
    public void Search_budget_turns_a_long_detour_into_no_path()
    {
        var grid = WallGrid();
        grid.MaxSearchNodes = 50;
        var path = new List<Vector3>();
        Assert.Equal(NavPathResult.SearchLimit, grid.FindPath(new Vector3(2, 0, 2), new Vector3(2, 0, 8), path));
        Assert.Empty(path);
        Assert.InRange(grid.LastSearchExpanded, 50, 51);
    }

    [Theory]
    // end inside the wall's blocked band: moved to the nearest walkable cell beside it
    [InlineData(4f, 5.0f, NavPathResult.Found)]
    // far outside the grid: nothing walkable within the snap distance
    [InlineData(4f, 30f, NavPathResult.EndUnwalkable)]
    public void Blocked_end_points_snap_to_the_nearest_walkable_cell_within_reach(float x, float z, NavPathResult expected)
    {
        var grid = WallGrid();
        var path = new List<Vector3>();
        var to = new Vector3(x, 0, z);
        Assert.Equal(expected, grid.FindPath(new Vector3(2, 0, 2), to, path));
        if (expected != NavPathResult.Found) return;
        Assert.True(grid.IsWalkable(path[^1]));
        Assert.InRange(Vector3.Distance(path[^1], to), 0.3f, 0.7f);
    }

    [Fact]
    public void Blocked_start_is_moved_off_the_obstacle()
    {
        var grid = WallGrid();
        var path = new List<Vector3>();
        Assert.Equal(NavPathResult.Found, grid.FindPath(new Vector3(3, 0, 4.95f), new Vector3(3, 0, 1), path));
        Assert.True(grid.IsWalkable(path[0]));
        Assert.True(path[0].Z < 4.7f, "start should land on the near side of the wall");
    }

    [Fact]
    public void Baking_keeps_the_agent_radius_off_obstacles_and_follows_the_ground()
    {
        // A post at (5, 5); ground rising 0.1 m per metre along x; a pond with no ground at x < 1.
        var grid = NavGrid.Bake(Vector3.Zero, new Vector3(10, 0, 10), 0.25f, 0.5f,
            (p, r) => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(5, 5)) < 0.2f + r,
            (x, z) => x < 1 ? null : 0.1f * x);

        Assert.False(grid.IsWalkable(new Vector3(5.55f, 0, 5.1f)));   // 0.55 m from the post's centre: inside radius + post
        Assert.True(grid.IsWalkable(new Vector3(5.9f, 0, 5.1f)));
        Assert.False(grid.IsWalkable(new Vector3(0.5f, 0, 5)));       // no ground
        Assert.Null(grid.GroundHeight(0.5f, 5));
        Assert.Equal(0.1f * 8.125f, grid.GroundHeight(8.1f, 2)!.Value, 3);

        var path = new List<Vector3>();
        Assert.Equal(NavPathResult.Found, grid.FindPath(new Vector3(2, 0, 5), new Vector3(8, 0, 5), path));
        Assert.Equal(grid.GroundHeight(8, 5)!.Value, path[^1].Y, 3);
        foreach (var p in path)
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(5, 5)) > 0.6f, $"corner {p} is within reach of the post");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Bad_cell_size_is_refused(float cell)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            NavGrid.Bake(Vector3.Zero, new Vector3(4, 0, 4), cell, 0.3f, (_, _) => false));
    }

    [Fact]
    public void Cells_larger_than_half_a_metre_are_reduced()
    {
        var grid = NavGrid.Bake(Vector3.Zero, new Vector3(4, 0, 4), 2f, 0.3f, (_, _) => false);
        Assert.Equal(NavGrid.MaxCellSize, grid.CellSize);
        Assert.Equal(8, grid.Width);
    }

    [Fact]
    public void Repeated_queries_allocate_nothing_once_warm()
    {
        var grid = WallGrid();
        var path = new List<Vector3>(64);
        var from = new Vector3(2, 0, 2);
        var to = new Vector3(2, 0, 8);
        for (int i = 0; i < 3; i++)
        {
            grid.FindPath(from, to, path);
            grid.FindPath(new Vector3(9, 0, 9), new Vector3(1, 0, 1), path);
        }

        int found = 0;
        long allocated = Allocations.LeastOver(3, () =>
        {
            for (int i = 0; i < 20; i++)
            {
                if (grid.FindPath(from, to, path) == NavPathResult.Found) found++;
                if (grid.FindPath(new Vector3(9, 0, 9), new Vector3(1, 0, 1), path) == NavPathResult.Found) found++;
            }
        });

        Assert.Equal(120, found);
        // A query that allocated would cost at least 24 bytes each time; the runtime may allocate a
        // little while it re-compiles hot code, so allow a small slack.
        Assert.True(allocated < 512, $"{allocated} bytes over 40 queries");
    }
}
