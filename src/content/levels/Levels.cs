/*
 * Keeps the level definitions in one shared array whose order is the order of the levels;
 * Registry() wraps that same array in a new LevelRegistry on each call.
 */
using ShadowErrands.Level;

namespace ShadowErrands.Content.Levels;

/// <summary>The levels of the game, one line each, in order.</summary>
public static class Levels
{
    public static readonly LevelDefinition[] All =
    {
        Level1.Definition,
        Level2.Definition,
        Level3.Definition,
        Level4.Definition,
        Level5.Definition,
        Level6.Definition,
        Level7.Definition,
        Level8.Definition,
        Level9.Definition,
        Level10.Definition,
        Level11.Definition,
        Level12.Definition,
    };

    public static LevelRegistry Registry() => new(All);
}
