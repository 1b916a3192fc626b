using System.Collections;
using ShadowErrands.Platform;

namespace ShadowErrands.Level;

/// <summary>Weapons a level can hand the player at its start.</summary>
public enum StartingWeapon { Pistol, Rifle, Blades, Grenade, SmokeBomb, Bat, Knife }

/// <summary>
/// One level as the menus, the loading screen, the intro panel, analytics and the gameplay scene
/// see it. The build function makes the level's inactive root (layout, cast, objectives, events)
/// and is only called when the level is played.
/// </summary>
public sealed class LevelDefinition
{
    public required int Number { get; init; }
    public required string Title { get; init; }
    /// <summary>The goal as the intro panel and the level card state it.</summary>
    public required string Goal { get; init; }
    /// <summary>Tips shown while this level loads, after the general ones.</summary>
    public IReadOnlyList<string> Hints { get; init; } = Array.Empty<string>();
    public float StartingCash { get; init; } = GameManager.StartingCash;
    /// <summary>Seconds a winning run must beat for its third star; 0 for none.</summary>
    public float ParTime { get; init; }
    /// <summary>Seconds on the level clock; 0 for a level without a timer.</summary>
    public float TimeLimit { get; init; }
    public bool HasCutScenes { get; init; }
    /// <summary>The player camera's own fog (colour and density), drawn over the level's; none keeps the level's fog.</summary>
    public (Color color, float density)? CameraFog { get; init; }
    /// <summary>The player camera draws through the clay-look screen effect.</summary>
    public bool ClayLook { get; init; }
    public IReadOnlyList<StartingWeapon> Loadout { get; init; } = Array.Empty<StartingWeapon>();
    /// <summary>Makes the level's root, inactive, with its "GameManager" inside.</summary>
    public required Func<World, SceneObject> Build { get; init; }
    /// <summary>How a bot plays the level through the player's controls: to win, and to lose each way it can.</summary>
    public LevelRoutes? Routes { get; init; }
}

/// <summary>A bot's play of a level from the moment play begins, pressing the given controls.</summary>
public delegate IEnumerator BotRoute(World world, ScriptedInput controls);

/// <summary>The routes of one level: the winning one and one for each way the level can be lost.</summary>
public sealed class LevelRoutes
{
    public required BotRoute Win { get; init; }
    public IReadOnlyDictionary<FailReason, BotRoute> Failures { get; init; } = new Dictionary<FailReason, BotRoute>();
}

/// <summary>
/// The levels of the game, in order; the one list every reader of levels uses. Numbers start at 1
/// and are unique; a number may be missing while its level is still being made, and the menus and
/// the level table simply have nothing there.
/// </summary>
public sealed class LevelRegistry
{
    readonly LevelDefinition[] _levels;
    readonly LevelDefinition?[] _byNumber;

    public LevelRegistry(IEnumerable<LevelDefinition> levels)
    {
        _levels = levels.OrderBy(l => l.Number).ToArray();
        for (int i = 0; i < _levels.Length; i++)
        {
            if (_levels[i].Number < 1) throw new ArgumentException($"level numbers start at 1; found {_levels[i].Number}");
            if (i > 0 && _levels[i].Number == _levels[i - 1].Number) throw new ArgumentException($"level {_levels[i].Number} is given twice");
        }
        _byNumber = new LevelDefinition?[_levels.Length == 0 ? 0 : _levels[^1].Number];
        foreach (var l in _levels) _byNumber[l.Number - 1] = l;
    }

    public IReadOnlyList<LevelDefinition> Levels => _levels;
    public int Count => _levels.Length;
    /// <summary>The highest level number: the size of the gameplay scene's level table.</summary>
    public int HighestNumber => _byNumber.Length;

    /// <summary>The level with that number, or null when the game has none.</summary>
    public LevelDefinition? Get(int number) => number >= 1 && number <= _byNumber.Length ? _byNumber[number - 1] : null;

    /// <summary>The world's registry; an empty one when the content installed none.</summary>
    public static LevelRegistry Of(World world) => world.Services.Get<LevelRegistry>() ?? Empty;

    static readonly LevelRegistry Empty = new(Array.Empty<LevelDefinition>());
}
