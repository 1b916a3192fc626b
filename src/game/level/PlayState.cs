using ShadowErrands.Platform;

namespace ShadowErrands.Level;

/// <summary>
/// What crosses from one scene to the next within one run of one world: the level to play, where
/// the menu opens on return, and the steering choice. It lives as a service of the world, so two
/// worlds in one process never share it; it is never stored.
/// </summary>
public sealed class PlayState
{
    /// <summary>Number of the level to play, counted from 1.</summary>
    public int LevelNo = 1;
    /// <summary>The menu scene opens straight at the main menu.</summary>
    public bool IsGPtoMM;
    /// <summary>The menu scene opens straight at level selection.</summary>
    public bool IsGPtoLS;
    /// <summary>The car is driven with the steering-wheel controls, not the buttons.</summary>
    public bool IsSteering = true;

    public static PlayState Of(World world)
    {
        var state = world.Services.Get<PlayState>();
        if (state == null)
        {
            state = new PlayState();
            world.Services.Set(state);
        }
        return state;
    }
}
