using System.Numerics;
using ShadowErrands.Level;

namespace ShadowErrands.Content.Levels;

/// <summary>The levels of the game, one line each, in order.</summary>
public static class Levels
{
    public static readonly LevelDefinition[] All =
    {
        Level1.Definition,
        Level2.Definition,
    };

    /// <summary>
    /// Levels that are built but wait for a level ahead of them; each moves into <see cref="All"/>
    /// once the levels before it are there (the game's level table has no gaps).
    /// </summary>
    public static readonly LevelDefinition[] Waiting =
    {
        Level8.Definition,
        Level11.Definition,
    };

    public static LevelRegistry Registry() => new(All);

    /// <summary>Whether the level is built but still waits for levels ahead of it.</summary>
    public static bool IsWaiting(int number) =>
        Array.Exists(Waiting, l => l.Number == number) && !Array.Exists(All, l => l.Number == number);

    /// <summary>
    /// The game's levels and the waiting ones, with a bare street standing in for each missing
    /// level before them, so tests and benchmarks can play a waiting level at its own number.
    /// </summary>
    public static LevelRegistry RegistryWithWaiting()
    {
        var levels = All.ToList();
        levels.AddRange(Waiting.Where(w => All.All(a => a.Number != w.Number)));
        int top = levels.Max(l => l.Number);
        for (int n = 1; n <= top; n++)
            if (levels.All(l => l.Number != n)) levels.Add(StandIn(n));
        return new LevelRegistry(levels);
    }

    static LevelDefinition StandIn(int number)
    {
        LevelDefinition? def = null;
        def = new LevelDefinition
        {
            Number = number,
            Title = "Level " + number,
            Goal = "Not built yet.",
            Build = world =>
            {
                var cast = Cast.NewLevel(world, def!, Vector3.Zero, 0);
                cast.Kit.Slab(Vector3.Zero, 40, 40, Kit.Palette.Grass);
                return cast.Root;
            },
        };
        return def;
    }
}
