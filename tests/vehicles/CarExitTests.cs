/*
 * Checks where the player is put when leaving the car, and that leaving is refused when no place
 * is free and dry. Spots lists the candidate places in order of preference, and the tests block
 * them with solid walls or with water triggers placed relative to the car. Leaving takes time
 * because the screen fades. One test therefore blocks the places before the door is used and the
 * other during the fade, after leaving has already been accepted.
 */
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Vehicles;

namespace ShadowErrands.Tests.Vehicles;

public class CarExitTests
{
    // Where the player may be put, in the car's frame: the driver's side, the other side, behind, in front.
    static readonly Vector3[] Spots = { new(1.6f, 0, 0.3f), new(-1.6f, 0, 0.3f), new(0, 0, -2.85f), new(0, 0, 2.85f) };

    /// <summary>
    /// Each position in the first string is a spot number, and the second string lists wet spots by
    /// digit. In the row ".W..", "0", 2 the first spot is under water and the second is walled, so
    /// the player lands at the third, behind the car.
    /// </summary>
    public static IEnumerable<object?[]> Surroundings() => new[]
    {
        new object?[] { "", "", 0 },
        new object?[] { "W...", "", 1 },
        new object?[] { "WWW.", "", 3 },
        new object?[] { "WWWW", "", null },
        new object?[] { ".WWW", "0", null },
        new object?[] { ".W..", "0", 2 },
        new object?[] { "..WW", "01", null },
    };

    /// <summary>
    /// <paramref name="walls"/> puts a wall at each spot marked W; <paramref name="water"/> lists spots
    /// under water. The player gets out at the spot numbered <paramref name="expected"/>, or is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Surroundings))]
    public void Getting_out_finds_a_free_dry_spot_beside_the_car_or_refuses(string walls, string water, int? expected)
    {
        var r = new CarRig();
        r.GetIn();
        r.World.RunFor(1f);
        var t = r.Car.Transform;
        r.World.Build(() =>
        {
            for (int i = 0; i < walls.Length; i++)
            {
                if (walls[i] != 'W') continue;
                // The spot is turned from the car's frame into the world, then the height is set
                // to 1.2, half of the wall's 2.4, so its foot is at 0.
                var wall = r.World.CreateObject("TestWall" + i).At(t.TransformPoint(Spots[i]) with { Y = 1.2f });
                wall.Transform.Rotation = t.Rotation;
                // Walls at the sides are thin across the car and long beside it; those behind and
                // in front are the other way round.
                wall.AddComponent(new BoxCollider { Size = new Vector3(i < 2 ? 0.5f : 1.2f, 2.4f, i < 2 ? 1.2f : 0.5f) });
            }
            foreach (char c in water)
            {
                // The digit becomes an index by subtracting '0', so '1' gives spot 1.
                var pool = r.World.CreateObject("TestWater" + c).At(t.TransformPoint(Spots[c - '0']) with { Y = 0.1f });
                pool.Tag = Tags.Water;
                // Being a trigger, the pool blocks nothing, so the spot has to be refused because
                // of its tag.
                pool.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 0.6f, 1.2f), IsTrigger = true });
            }
        });
        // The new colliders get two frames to take effect before the door is used.
        r.World.RunFrames(2);
        // Kept from before the exit, so the expected place does not shift if the car moves during
        // the transition.
        var carAt = t.Position;
        r.Door(r.ExitButton).enterexit(false);
        r.World.RunFor(2f);
        if (expected is not int spot)
        {
            // A refusal leaves everything as it was while driving and tells the player why.
            Assert.True(r.Manager.IsDriving);
            Assert.False(r.Player.ActiveSelf);
            Assert.Equal(VehicleEntry.NoRoomMessage, r.F.UI.VehicleMessageShown);
            return;
        }
        Assert.False(r.Manager.IsDriving);
        Assert.True(r.Player.ActiveSelf);
        var want = Vector3.Transform(Spots[spot], t.Rotation) + carAt;
        Assert.True(MathX.FlatDistance(r.Player.Transform.Position, want) < 0.4f, $"at {r.Player.Transform.Position}, wanted {want}");
        // Another second shows that the player was not placed overlapping something that pushes
        // them away.
        r.World.RunFor(1f);
        Assert.True(MathX.FlatDistance(r.Player.Transform.Position, want) < 0.4f, "the player stays where it was put");
    }

    [Fact]
    public void Every_spot_blocked_during_the_fade_keeps_the_player_in_the_car_with_the_message()
    {
        var r = new CarRig();
        r.GetIn();
        r.World.RunFor(1f);
        var t = r.Car.Transform;
        r.Door(r.ExitButton).enterexit(false);
        // The spots were free when the door was used, so the exit has begun; after 0.3 seconds it
        // is still under way.
        r.World.RunFor(0.3f);
        Assert.True(r.Manager.vehicleTransitionRunning, "still fading out");
        // A crowd steps up to every door while the screen is dark.
        r.World.Build(() =>
        {
            for (int i = 0; i < Spots.Length; i++)
            {
                var wall = r.World.CreateObject("TestWall" + i).At(t.TransformPoint(Spots[i]) with { Y = 1.2f });
                wall.Transform.Rotation = t.Rotation;
                wall.AddComponent(new BoxCollider { Size = new Vector3(i < 2 ? 0.5f : 1.2f, 2.4f, i < 2 ? 1.2f : 0.5f) });
            }
        });
        r.World.RunFor(2f);
        Assert.False(r.Manager.vehicleTransitionRunning);
        // The exit has to be undone completely: the player stays hidden, and the drive controls,
        // the leave button and the car itself keep working.
        Assert.True(r.Manager.IsDriving);
        Assert.True(r.Entry.IsDriven);
        Assert.False(r.Player.ActiveSelf);
        Assert.Equal(VehicleEntry.NoRoomMessage, r.F.UI.VehicleMessageShown);
        Assert.True(r.F.UI.vehicleControls!.ActiveSelf, "the drive controls stay");
        Assert.False(r.F.UI.controls!.ActiveSelf, "the on-foot controls stay away");
        Assert.True(r.ExitButton.ActiveSelf, "getting out can be tried again");
        Assert.True(r.Car.GetComponent<CarController>()!.Enabled, "the car still drives");
    }
}
