/*
 * Plays Level 4's winning route and prints the pedestrians and the ending to the console; it makes
 * no assertions of its own, so the printed lines are its result.
 */
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;

namespace ShadowErrands.Tests.Vehicles;

public class Level4Probe
{
    [Fact]
    public void Probe()
    {
        var f = new GameplayFixture(4).StartPlaying();
        var gm = f.Manager;
        f.World.RunFor(2f);
        var peds = f.World.FindObjectsOfType<ShadowErrands.Npc.PedestrianBehaviour>();
        Console.WriteLine($"peds active {peds.Count}");
        foreach (var p in peds) Console.WriteLine($"  {p.Owner.Transform.Position} target {p.currentTargetNode?.Name}");
        // The pedestrians are listed before this, while the level has run only two seconds.
        f.Play(Level4.Definition.Routes!.Win, 200f);
        f.World.RunFor(4f);
        Console.WriteLine($"ended {gm.LevelEnded} {gm.EndedInSuccess}");
    }
}
