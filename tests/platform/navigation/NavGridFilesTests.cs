/*
 * Checks that NavGridFiles keeps baked grids on disk, keyed by an array of layout numbers, and
 * gives one back only for exactly that array. Tests save or hand-write a file, load it and compare
 * the grids, or expect null where the file is absent, damaged or of another layout. Load falls
 * back on an optional shipped folder when the cache has no usable file, while Save writes to the
 * cache alone. xUnit makes a new instance for each test, so each starts with its own TempDir,
 * disposed afterwards.
 */
using System.Numerics;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Platform.Storage;

namespace ShadowErrands.Tests.Platform.Navigation;

public class NavGridFilesTests : IDisposable
{
    readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Used purely as a key: Rooms bakes from its own constants, so editing these numbers changes
    /// which file is found, not the grid.
    /// </summary>
    static readonly float[] Layout = { -5, 0, -5, 5, 0, 5, 0.5f, 0.3f, 1, 0, 0, 2.5f, -1e-7f, 3 };

    // Two rooms joined by a door, with a sloping floor and a hole (cells with no ground) in one corner.
    static NavGrid Rooms() => NavGrid.Bake(new Vector3(-5, 0, -5), new Vector3(5, 0, 5), 0.5f, 0.3f,
        (p, r) => MathF.Abs(p.X) < 0.2f + r && MathF.Abs(p.Z) > 1f,
        (x, z) => x > 4 && z > 4 ? null : 0.05f * x + 0.01f * z);

    static void AssertSameGrid(NavGrid expected, NavGrid actual)
    {
        Assert.Equal((expected.Min, expected.CellSize, expected.AgentRadius, expected.Width, expected.Depth),
                     (actual.Min, actual.CellSize, actual.AgentRadius, actual.Width, actual.Depth));
        Assert.Equal((expected.WalkableCount, expected.RegionCount), (actual.WalkableCount, actual.RegionCount));
        // Cell by cell, so that a failure names the cell that differs; the counts above could
        // agree for two different maps.
        for (int z = 0; z < expected.Depth; z++)
            for (int x = 0; x < expected.Width; x++)
                Assert.True(expected.IsWalkable(x, z) == actual.IsWalkable(x, z), $"cell {x},{z}");
        Assert.True(expected.Heights.SequenceEqual(actual.Heights), "heights");
    }

    [Fact]
    public void A_saved_grid_is_loaded_back_cell_for_cell_and_answers_the_same_paths()
    {
        var grid = Rooms();
        var files = new NavGridFiles(_dir.File("cache"));
        files.Save(Layout, grid);
        // A second instance on the same folder has nothing in memory, so the grid must come from
        // the file.
        var loaded = new NavGridFiles(_dir.File("cache")).Load(Layout);
        Assert.NotNull(loaded);
        AssertSameGrid(grid, loaded!);
        var a = new List<Vector3>();
        var b = new List<Vector3>();
        var from = new Vector3(-3, 0, 3);
        var to = new Vector3(3, 0, 3);
        Assert.Equal(NavPathResult.Found, grid.FindPath(from, to, a));
        Assert.Equal(NavPathResult.Found, loaded!.FindPath(from, to, b));
        Assert.Equal(a, b);
        Assert.True(a.Count > 2, "the path goes through the door, not straight through the wall");
    }

    [Fact]
    public void A_layout_that_differs_in_any_number_or_length_finds_nothing()
    {
        var files = new NavGridFiles(_dir.File("cache"));
        files.Save(Layout, Rooms());
        for (int i = 0; i < Layout.Length; i++)
        {
            var moved = (float[])Layout.Clone();
            // Adding one to the bits gives the next float away from zero: 0 becomes about 1.4e-45.
            // A comparison with any wider tolerance would still find the file.
            moved[i] = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(moved[i]) + 1);
            Assert.Null(files.Load(moved));
        }
        Assert.Null(files.Load(Layout[..^1]));
        Assert.Null(files.Load(Layout.Append(0f).ToArray()));
        Assert.Null(files.Load(Array.Empty<float>()));
        Assert.NotNull(files.Load(Layout));
        // The misses above do not count as hits.
        Assert.Equal(1, files.Hits);
    }

    [Fact]
    public void A_damaged_file_counts_as_missing_and_is_replaced_by_the_next_save()
    {
        var grid = Rooms();
        var files = new NavGridFiles(_dir.File("cache"));
        string path = files.PathFor(Layout);
        byte[] whole = NavGridFiles.Encode(Layout, grid);
        var damaged = new List<byte[]> { Array.Empty<byte>(), whole[..8], whole[..(whole.Length / 2)], whole[..^1], whole.Append((byte)0).ToArray() };
        // One flipped bit per copy leaves the length right, so the content itself has to be
        // checked; a step of 97 spreads the samples over the file.
        for (int i = 0; i < whole.Length; i += 97)
        {
            var flipped = (byte[])whole.Clone();
            flipped[i] ^= 0x10;
            damaged.Add(flipped);
        }
        // No save has run yet, so the folder has to be made by hand.
        Directory.CreateDirectory(files.Directory);
        foreach (var bytes in damaged)
        {
            File.WriteAllBytes(path, bytes);
            Assert.Null(files.Load(Layout));
        }
        // A folder where the file should be is no grid either.
        File.Delete(path);
        Directory.CreateDirectory(path);
        Assert.Null(files.Load(Layout));
        // The folder has to go, or the write below could not create a file of that name.
        Directory.Delete(path);

        File.WriteAllBytes(path, whole[..100]);
        files.Save(Layout, grid);
        AssertSameGrid(grid, files.Load(Layout)!);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_told_in_the_log_and_nothing_is_kept()
    {
        // A file already holds the folder's name, so creating the folder fails; Save must report
        // that and not throw.
        File.WriteAllText(_dir.File("cache"), "a file where the folder should be");
        var log = new Log();
        var files = new NavGridFiles(_dir.File("cache"), log);
        files.Save(Layout, Rooms());
        Assert.True(log.Contains("could not be kept"), string.Join("\n", log.Recent));
        Assert.Null(files.Load(Layout));
    }

    [Fact]
    public void Only_the_newest_files_are_kept()
    {
        var files = new NavGridFiles(_dir.File("cache"));
        var grid = NavGrid.Bake(Vector3.Zero, new Vector3(2, 0, 2), 0.5f, 0f, (_, _) => false);
        var start = DateTime.UtcNow.AddHours(-1);
        for (int i = 0; i < NavGridFiles.Kept + 5; i++)
        {
            float[] layout = { i };
            files.Save(layout, grid);
            // Each file older than the next, whatever the clock's resolution.
            File.SetLastWriteTimeUtc(files.PathFor(layout), start.AddMinutes(i));
        }
        files.Save(new float[] { -1 }, grid);
        Assert.Equal(NavGridFiles.Kept, Directory.GetFiles(files.Directory).Length);
        Assert.NotNull(files.Load(new float[] { -1 }));
        Assert.NotNull(files.Load(new float[] { NavGridFiles.Kept + 4 }));
        Assert.Null(files.Load(new float[] { 0 }));
        // The last save leaves file -1 and the newest Kept - 1 of the numbered ones, 6 to Kept +
        // 4, so 5 is the newest one dropped.
        Assert.Null(files.Load(new float[] { 5 }));
    }

    [Fact]
    public void A_grid_that_came_with_the_game_is_used_when_none_is_kept_and_its_folder_is_never_written()
    {
        var grid = Rooms();
        string shipped = _dir.File("shipped");
        Directory.CreateDirectory(shipped);
        File.WriteAllBytes(System.IO.Path.Combine(shipped, NavGridFiles.FileNameFor(Layout)), NavGridFiles.Encode(Layout, grid));
        var files = new NavGridFiles(_dir.File("cache"), shipped: shipped);

        AssertSameGrid(grid, files.Load(Layout)!);
        Assert.Null(files.Load(Layout[..^1]));
        // A damaged kept file gives way to the one that came with the game.
        Directory.CreateDirectory(files.Directory);
        File.WriteAllBytes(files.PathFor(Layout), new byte[] { 1, 2, 3 });
        AssertSameGrid(grid, files.Load(Layout)!);
        // Both loads served from the shipped folder count; the miss in between does not.
        Assert.Equal(2, files.Hits);

        float[] other = { 7 };
        files.Save(other, grid);
        Assert.Single(Directory.GetFiles(shipped));
        Assert.True(File.Exists(files.PathFor(other)));
    }
}
