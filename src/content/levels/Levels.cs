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
        // The story's last errand, at the first free number until the ones before it exist.
        Level12.Definition,
    };

    /// <summary>
    /// Levels built ahead of the ones before them. The registry takes no gaps in its numbers, so each
    /// moves into <see cref="All"/> once every level before it is there.
    /// </summary>
    public static readonly LevelDefinition[] Waiting =
    {
        Level10.Definition,
    };

    public static LevelRegistry Registry() => new(All);
}
