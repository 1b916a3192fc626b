using ShadowErrands.Frontend;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Autoplay;

/// <summary>The menu's way to start a watched demo.</summary>
public sealed class DemoPlayer : IDemoPlayer
{
    readonly World _world;
    public DemoPlayer(World world) => _world = world;

    public void Watch(int level) => Autopilot.Begin(_world, level, handBackOnInput: true);
}
