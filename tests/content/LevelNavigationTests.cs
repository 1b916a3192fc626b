/*
 * Checks that the navigation grid a level ends up with is the one a plain bake, asking about each
 * cell, would give, whichever way it was obtained. The tests run a level for two frames, read the
 * grid from the world and compare it cell by cell with LevelNavigation.Bake(patches: false). They
 * cover a grid baked by patches, one kept in memory by BakedGrids across a reload, and one kept on
 * disk by NavGridFiles between worlds. Others move walls or alter the layout numbers to show that
 * a stale grid is not reused.
 */
using ShadowErrands.Platform;
using ShadowErrands.Content.Kit;
using ShadowErrands.Tests.Platform.Storage;

namespace ShadowErrands.Tests.Content;

public class LevelNavigationTests
{
    public static IEnumerable<object[]> AllLevels() =>
        ShadowErrands.Content.Levels.Levels.All.Select(l => new object[] { l.Number });

    // Open patches are settled with one question; the grid must be the one asking every cell gives.
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Baking_by_patches_gives_the_grid_asking_every_cell_gives(int level)
    {
        var game = new GameplayFixture(level);
        game.World.RunFrames(2);
        var nav = game.World.FindObjectOfType<LevelNavigation>()!;
        var patched = game.World.Navigation.Grid!;
        var each = nav.Bake(patches: false);
        // Sizes are compared first, because the loops below use one grid's bounds to read both.
        Assert.Equal((each.Width, each.Depth), (patched.Width, patched.Depth));
        int walkable = 0, blocked = 0;
        for (int z = 0; z < each.Depth; z++)
            for (int x = 0; x < each.Width; x++)
            {
                Assert.True(each.IsWalkable(x, z) == patched.IsWalkable(x, z), $"cell {x},{z} of level {level}");
                if (each.IsWalkable(x, z)) walkable++; else blocked++;
            }
        // Both kinds of cell are there, or the comparison proves nothing.
        Assert.True(walkable > 1000 && blocked > 100, $"{walkable} walkable, {blocked} blocked");
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_level_played_again_keeps_its_grid_and_it_is_the_grid_a_fresh_bake_gives(int level)
    {
        var game = new GameplayFixture(level);
        game.World.RunFrames(2);
        var first = game.World.Navigation.Grid!;
        game.World.Scenes.LoadNow(ShadowErrands.Content.GameScenes.Gameplay);
        game.World.RunFrames(2);
        var again = game.World.Navigation.Grid!;
        // The same object, not just equal contents, shows that the reload found the kept grid and
        // did not bake another.
        Assert.Same(first, again);
        // The navigation component is looked up again after the reload, so this bake sees the
        // scene as it is now.
        var fresh = game.World.FindObjectOfType<LevelNavigation>()!.Bake(patches: false);
        for (int z = 0; z < fresh.Depth; z++)
            for (int x = 0; x < fresh.Width; x++)
                Assert.True(fresh.IsWalkable(x, z) == again.IsWalkable(x, z), $"cell {x},{z} of level {level}");
    }

    [Fact]
    public void A_layout_that_differs_in_any_number_is_baked_anew()
    {
        var game = new GameplayFixture(1);
        game.World.RunFrames(2);
        var nav = game.World.FindObjectOfType<LevelNavigation>()!;
        var kept = game.World.Services.Get<BakedGrids>()!;
        var layout = nav.Layout();
        // The unaltered layout has to be found first; otherwise the nulls below would prove
        // nothing.
        Assert.Same(game.World.Navigation.Grid, kept.Find(layout));
        // Samples about 40 places spread over the array: a length of 400 gives a step of 10, and a
        // length under 80 gives a step of 1.
        for (int i = 0; i < layout.Length; i += Math.Max(1, layout.Length / 40))
        {
            // Cloned afresh each time, so the layout tried differs from the kept one in a single
            // number.
            var moved = (float[])layout.Clone();
            moved[i] += 0.01f;
            Assert.Null(kept.Find(moved));
        }
        // A wall moved before the level starts is part of the layout too.
        var wall = game.World.FindObjectsOfType<BoxCollider>().First(b => b.AttachedRigidbody == null && !b.IsTrigger);
        wall.Transform.Position += new System.Numerics.Vector3(0.5f, 0, 0);
        Assert.Null(kept.Find(nav.Layout()));
    }

    // The real game keeps grids on disk between runs: the next run's grid must be the one it would have baked.
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_grid_kept_on_disk_by_one_run_is_what_the_next_run_would_have_baked(int level)
    {
        using var dir = new TempDir();
        // The file store must be set before the frames run, since the grid is looked up during
        // them. Each run has a fixture of its own and shares just the directory.
        GameplayFixture Run()
        {
            var game = new GameplayFixture(level);
            game.World.Services.Set(new NavGridFiles(dir.File("cache")));
            game.World.RunFrames(2);
            return game;
        }
        var first = Run();
        // No hit and a single file mean that this run baked its grid and saved it.
        Assert.Equal(0, first.World.Services.Get<NavGridFiles>()!.Hits);
        Assert.Single(Directory.GetFiles(dir.File("cache")));

        var second = Run();
        // One hit shows that the grid came from disk; without this check the comparison below
        // might set one bake against another.
        Assert.Equal(1, second.World.Services.Get<NavGridFiles>()!.Hits);
        var kept = second.World.Navigation.Grid!;
        var fresh = second.World.FindObjectOfType<LevelNavigation>()!.Bake(patches: false);
        Assert.Equal((fresh.Min, fresh.CellSize, fresh.Width, fresh.Depth, fresh.RegionCount), (kept.Min, kept.CellSize, kept.Width, kept.Depth, kept.RegionCount));
        for (int z = 0; z < fresh.Depth; z++)
            for (int x = 0; x < fresh.Width; x++)
                Assert.True(fresh.IsWalkable(x, z) == kept.IsWalkable(x, z), $"cell {x},{z} of level {level}");
        // Walkable cells can agree while their heights differ, so the heights are compared too.
        Assert.True(fresh.Heights.SequenceEqual(kept.Heights), $"heights of level {level}");
    }

    [Fact]
    public void A_level_whose_walls_moved_since_its_grid_was_kept_is_baked_anew()
    {
        using var dir = new TempDir();
        var first = new GameplayFixture(1);
        first.World.Services.Set(new NavGridFiles(dir.File("cache")));
        first.World.RunFrames(2);

        var second = new GameplayFixture(1);
        var files = new NavGridFiles(dir.File("cache"));
        second.World.Services.Set(files);
        // A wall moved before the level starts, as a change to the level's content would move it.
        var wall = second.World.FindObjectsOfType<BoxCollider>().First(b => b.AttachedRigidbody == null && !b.IsTrigger);
        wall.Transform.Position += new System.Numerics.Vector3(3f, 0, 3f);
        second.World.RunFrames(2);
        Assert.Equal(0, files.Hits);
        // The moved layout is stored as a second file beside the first and does not replace it.
        Assert.Equal(2, Directory.GetFiles(dir.File("cache")).Length);
        var fresh = second.World.FindObjectOfType<LevelNavigation>()!.Bake(patches: false);
        var grid = second.World.Navigation.Grid!;
        int differ = 0;
        for (int z = 0; z < fresh.Depth; z++)
            for (int x = 0; x < fresh.Width; x++)
                Assert.True(fresh.IsWalkable(x, z) == grid.IsWalkable(x, z), $"cell {x},{z}");
        var old = first.World.Navigation.Grid!;
        for (int z = 0; z < fresh.Depth; z++)
            for (int x = 0; x < fresh.Width; x++)
                if (old.IsWalkable(x, z) != grid.IsWalkable(x, z)) differ++;
        Assert.True(differ > 0, "moving the wall changed the grid, or this proves nothing");
    }
}
