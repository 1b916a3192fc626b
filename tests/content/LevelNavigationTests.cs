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
}
