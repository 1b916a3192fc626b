/*
 * Plays level 8's winning route from start to finish and checks what is left once the van is gone:
 * the player on the quay under the level root, with the minimap and main camera still working for
 * him.
 */
using ShadowErrands.Content.Levels;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.WorldObjects;

public class TheVanTests
{
    [Fact]
    public void Driven_into_the_harbour_the_van_goes_and_Kit_is_left_standing_on_the_quay_with_his_cameras()
    {
        var f = new GameplayFixture(Level8.Number).StartPlaying();
        var root = f.World.Find("Level" + Level8.Number)!;
        var player = f.Manager.player!;
        f.Play(Level8.Definition.Routes!.Win);

        Assert.Null(f.World.Find(Level8.VanName));
        Assert.True(player.Alive && player.ActiveInHierarchy);
        Assert.Same(root.Transform, player.Transform.Parent);
        var quay = f.World.Find("QuaySpot")!.Transform.Position;
        // Height is left out of the distance, and half a unit of drift is allowed.
        Assert.True(MathX.FlatDistance(quay, player.Transform.Position) < 0.5f, $"Kit at {player.Transform.Position}");
        var minimap = f.Manager.minimapCam!;
        Assert.True(minimap.Alive && minimap.ActiveInHierarchy);
        Assert.Same(player.Transform, minimap.GetComponent<miniCameraScript>()!.MiniMapTarget);
        Assert.True(f.Manager.player_Cam!.GetComponent<Camera>()!.Enabled);
        // Success may come some time after the route ends, so the world runs on until it is
        // reported.
        f.World.RunUntil(() => f.Manager.EndedInSuccess == true, 10f, step: "the errand ends in success");
    }
}
