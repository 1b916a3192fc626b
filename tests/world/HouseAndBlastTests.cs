/*
 * Checks two separate things: a house control that poses its parts' clips at given fractions, and
 * a placed charge that explodes after its fuse. For the house, Part builds objects whose panel
 * height equals the clip fraction, and Panel(...).Is reads that height back. For the charge, two
 * guards stand just within and just beyond its reach, and their health is compared before and
 * after the blast.
 */
using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Player.Ranged;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.WorldObjects;

public class HouseAndBlastTests
{
    /// <summary>A house part that rises a metre over its clip.</summary>
    static ClipPlayer Part(ShadowErrands.Platform.World w, SceneObject house, string name, string clip)
    {
        var o = w.CreateObject(name, house);
        var panel = w.CreateObject("Panel", o);
        var player = o.AddComponent<ClipPlayer>();
        var c = new KeyframeClip(clip);
        // The height runs from 0 to 1 over one second, so the panel's y equals the fraction: 0.25
        // gives 0.25.
        c.Track("Panel").Position(0, Vector3.Zero).Position(1, new Vector3(0, 1, 0));
        // A second clip each part plays by default elsewhere in the game.
        var idle = new KeyframeClip("Idle");
        idle.Track("Panel").Position(0, Vector3.Zero).Position(2, new Vector3(5, 0, 0));
        // Idle is added first and moves only x. Code that posed a part's first clip instead of the
        // named one would leave y at 0 and fail.
        player.AddClip(idle).AddClip(c);
        return player;
    }

    [Fact]
    public void A_house_poses_its_own_parts_at_their_fractions_and_leaves_other_houses_clips_alone()
    {
        var w = Harness.NewWorld();
        ControlHouse control = null!;
        ClipPlayer garage = null!, window = null!, neighbours = null!;
        w.Build(() =>
        {
            // The neighbour's garage comes first in the scene.
            var other = w.CreateObject("NeighbourHouse");
            neighbours = Part(w, other, "Garage", ControlHouse.GarageDoorClip);
            var house = w.CreateObject("GangHouse");
            garage = Part(w, house, "Garage", ControlHouse.GarageDoorClip);
            window = Part(w, house, "Bedroom2", ControlHouse.Bedroom2WindowClip);
            // Bathroom1Window gets a fraction although the house has no such part, to show that a
            // missing part is tolerated.
            control = house.AddComponent(new ControlHouse { GarageDoor = 0.25f, Bedroom2Window = 1f, Bathroom1Window = 0.5f });
        });
        w.RunFrames(2);

        Assert.Same(garage.Owner, control.GarageDoorObj);
        Assert.Same(window.Owner, control.Bedroom2WindowObj);
        Assert.Null(control.Bathroom1WindowObj);   // no such clip: the fraction does nothing
        Assert.Null(control.Bedroom3WindowObj);
        Assert.False(control.GarageDoorScan || control.Bedroom2WindowScan || control.Bathroom1WindowScan || control.Bedroom3WindowScan);
        Panel(garage).Is(0.25f);
        Panel(window).Is(1f);
        Panel(neighbours).Is(0f);
        // Posing must leave the clips stopped; a playing clip would move the panel away from its
        // fraction.
        Assert.False(neighbours.IsPlaying || garage.IsPlaying || window.IsPlaying);

        // A fraction changed after the start must be applied by the next frame, again only to this
        // house.
        control.GarageDoor = 0.9f;
        w.RunFrames(1);
        Panel(garage).Is(0.9f);
        Panel(neighbours).Is(0f);
    }

    readonly record struct PanelHeight(Transform T)
    {
        public void Is(float y) => Assert.Equal(y, T.LocalPosition.Y, 3);
    }

    static PanelHeight Panel(ClipPlayer p) => new(p.Owner.Transform.Find("Panel")!);

    [Fact]
    public void A_placed_charge_waits_its_fuse_then_hurts_the_guards_inside_its_radius_and_not_those_just_outside()
    {
        var r = new RangedRig();
        var spot = new Vector3(0, 0, 14);
        float reach = GenericExplosionTemplates.C4BlastRadius;
        const float body = 0.3f;   // a guard's capsule radius
        // The blast is measured to the guard's body, not his centre. This one's centre is 0.15 m
        // beyond the radius, but his capsule's near side is 0.15 m within it. The other guard's
        // near side is 0.15 m outside.
        var inside = r.Guard(spot + new Vector3(reach + body - 0.15f, 0, 0));
        var outside = r.Guard(spot + new Vector3(-(reach + body + 0.15f), 0, 0));
        r.W.RunFrames(2);
        int startInside = inside.Health.health, startOutside = outside.Health.health;

        var charge = r.W.Instantiate(GenericExplosionTemplates.C4, spot);
        var bomb = charge.GetComponent<GenericExplosion>()!;
        int blasts = 0;
        bomb.Exploded.AddListener(() => blasts++);
        // Stops 0.05 s before the fuse ends; the later 0.25 s carries the world 0.2 s past it.
        r.W.RunFor(GenericExplosionTemplates.C4Delay - 0.05f);
        Assert.False(bomb.HasExploded);
        Assert.Equal(0, blasts);
        Assert.Equal(startInside, inside.Health.health);

        r.W.RunFor(0.25f);
        Assert.Equal(1, blasts);
        Assert.False(charge.Alive);
        // The charge is gone by now, so the effect and its sound live on an object of their own.
        Assert.NotNull(r.W.Find("Blast"));
        Assert.NotNull(r.W.Find("Blast")!.GetComponent<AudioSource>());
        // The full damage applies even at the rim, with no falloff by distance.
        Assert.Equal(startInside - GenericExplosionTemplates.C4Damage, inside.Health.health);
        Assert.Equal(startOutside, outside.Health.health);
    }
}
