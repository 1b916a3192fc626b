using ShadowErrands.Platform;
using ShadowErrands.Content.Kit;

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
        Assert.Same(first, again);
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
        Assert.Same(game.World.Navigation.Grid, kept.Find(layout));
        for (int i = 0; i < layout.Length; i += Math.Max(1, layout.Length / 40))
        {
            var moved = (float[])layout.Clone();
            moved[i] += 0.01f;
            Assert.Null(kept.Find(moved));
        }
        // A wall moved before the level starts is part of the layout too.
        var wall = game.World.FindObjectsOfType<BoxCollider>().First(b => b.AttachedRigidbody == null && !b.IsTrigger);
        wall.Transform.Position += new System.Numerics.Vector3(0.5f, 0, 0);
        Assert.Null(kept.Find(nav.Layout()));
    }
}
