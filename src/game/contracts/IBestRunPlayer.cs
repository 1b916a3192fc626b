namespace ShadowErrands.Contracts;

/// <summary>The menu's way to watch a level's best run again.</summary>
public interface IBestRunPlayer
{
    /// <summary>The level has a best run this build can play.</summary>
    bool HasBest(int level);
    /// <summary>The next load of the gameplay scene plays the level's best run; false when there is none to play.</summary>
    bool WatchBest(int level);
}
