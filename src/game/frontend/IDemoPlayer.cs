using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>Plays a level with its bot at the controls until the player presses anything.</summary>
public interface IDemoPlayer
{
    void Watch(int level);
}
