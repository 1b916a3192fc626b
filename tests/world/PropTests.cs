/*
 * Checks breakable props, the van remover, the pose setter and the uniform pickup in small worlds
 * made of bare objects. Each test makes its own world, so nothing carries over between cases.
 * Objects are created inside Build and captured in locals, and listeners are added before the
 * action they count. For the volumes, two frames run with everything outside, then a position is
 * written and three more frames let the overlap be noticed before the asserts.
 */
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.WorldObjects;

public class PropTests
{
    /// <summary>
    /// Health is tested before the 25 is taken off, so a hit can leave it at zero or below without
    /// breaking the prop. From 60 the hits leave 35, 10 and -15, and the fourth finds -15 and
    /// breaks it. The array therefore holds one entry fewer than the breaking hit's number.
    /// </summary>
    [Theory]
    // starting health, health after each damaging hit, the hit that breaks it
    [InlineData(60f, new[] { 35f, 10f, -15f }, 4)]
    [InlineData(100f, new[] { 75f, 50f, 25f, 0f }, 5)]
    [InlineData(1f, new[] { -24f }, 2)]
    [InlineData(0.5f, new[] { -24.5f }, 2)]
    [InlineData(0f, new float[0], 1)]
    public void A_prop_loses_25_a_hit_while_it_has_health_and_breaks_on_the_hit_that_finds_none(float health, float[] after, int breakingHit)
    {
        var w = Harness.NewWorld();
        PropHealth prop = null!;
        int puffs = 0;
        w.Build(() =>
        {
            var o = w.CreateObject("Fence");
            o.AddComponent(new AudioSource { PlayOnAwake = false });
            prop = o.AddComponent(new PropHealth
            {
                propHealth = health,
                hitSound = ProceduralSounds.Get(SoundKind.HeavyHit),
                hitParticle = ww => { puffs++; return ww.CreateObject("Puff"); },
                particleOffset = new Vector3(0, 1, 0),
            });
        });
        int broken = 0;
        prop.AfterDestroyed.AddListener(() => broken++);

        for (int hit = 1; hit < breakingHit; hit++)
        {
            prop.GetDamage();
            Assert.Equal(after[hit - 1], prop.propHealth, 3);
            Assert.False(prop.isDestroyed);
        }
        // Only the hits before the breaking one make a puff, so the row that starts at 0 expects
        // none.
        Assert.Equal(breakingHit - 1, puffs);
        prop.GetDamage();
        Assert.True(prop.isDestroyed);
        // The breaking hit resets health to exactly 0, even where the hits before it left a
        // negative value such as -15.
        Assert.Equal(0f, prop.propHealth);
        Assert.Equal(1, broken);
        // With no puff in the world, as in the row that starts at 0, the fallback is the expected
        // value itself. The prop stands at the origin, so a puff's position equals particleOffset.
        Assert.Equal(new Vector3(0, 1, 0), w.Find("Puff")?.Transform.Position ?? new Vector3(0, 1, 0));

        // Broken is broken: later hits change nothing and the event stays at one.
        for (int i = 0; i < 3; i++) prop.GetDamage();
        Assert.Equal(1, broken);
        Assert.Equal(breakingHit - 1, puffs);

        // It falls over, smoothly, to its fallen pose.
        w.RunFor(prop.fallSeconds / 2);
        // The dot product is the cosine of the tilt: 1 upright, 0 lying flat. Halfway through, the
        // range rules out both a prop that has not begun to fall and one that snapped down at
        // once.
        float half = Vector3.Dot(prop.Transform.Up, Vector3.UnitY);
        Assert.InRange(half, 0.05f, 0.95f);
        // This brings the total to one and a half times fallSeconds, so the prop must also stop at
        // a right angle and not turn further.
        w.RunFor(prop.fallSeconds);
        Assert.Equal(0f, Vector3.Dot(prop.Transform.Up, Vector3.UnitY), 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_van_remover_puts_the_driver_and_the_minimap_camera_on_the_quay_before_the_van_goes(bool driverInside)
    {
        var w = Harness.NewWorld();
        SceneObject level = null!, van = null!, player = null!, minimap = null!, caravan = null!;
        DestroyObjectCollision remover = null!;
        w.Build(() =>
        {
            level = w.CreateObject("Level8");
            var quay = w.CreateObject("QuaySpot", level).At(new Vector3(0, 0, -6));
            var edge = w.CreateObject("HarbourEdge", level).At(new Vector3(0, 0, 10));
            edge.AddComponent(new BoxCollider { Size = new Vector3(20, 4, 2), IsTrigger = true });
            remover = edge.AddComponent(new DestroyObjectCollision { quaySpot = quay.Transform });

            van = w.CreateObject(DestroyObjectCollision.VanName, level).At(new Vector3(0, 0.5f, 0));
            van.AddComponent(new Rigidbody { IsKinematic = true });
            var shell = w.CreateObject("Body", van);
            shell.AddComponent(new BoxCollider { Size = new Vector3(2, 1.5f, 4.5f) });
            // The driver sits in the van, or waits hidden where he got in while his sight rides along.
            player = w.CreateObject(ObjectNames.Player, driverInside ? van : level).At(new Vector3(-3, 0, 0));
            player.Tag = Tags.Player;
            // The player starts inactive in both cases, so being active at the end has to come
            // from the removal.
            player.SetActive(false);
            var gm = w.CreateObject(ObjectNames.GameManager, level).AddComponent<GameManager>();
            gm.player = player;
            minimap = w.CreateObject(ObjectNames.MinimapCamera, player);
            // A second camera of the same name rides on the van, while the first hangs under the
            // player. Both must outlive the van, hence the count of two below.
            w.CreateObject(ObjectNames.MinimapCamera, van);
            w.CreateObject(ObjectNames.PlayerSight, van);

            // Only the whole name counts.
            caravan = w.CreateObject("Caravan", level).At(new Vector3(8, 0.5f, 0));
            caravan.AddComponent(new Rigidbody { IsKinematic = true });
            caravan.AddComponent(new BoxCollider { Size = new Vector3(2, 1.5f, 4f) });
        });
        int removed = 0;
        remover.AfterRemoved.AddListener(() => removed++);
        w.RunFrames(2);

        // Both bodies are moved into the edge volume, which spans z 9 to 11 and x -10 to 10. The
        // caravan enters as well, so its survival shows that the name decides and not a lack of
        // contact.
        caravan.Transform.Position = new Vector3(8, 0.5f, 10);
        van.Transform.Position = new Vector3(0, 0.5f, 9);
        w.RunFrames(3);

        Assert.True(van.IsDestroyed);
        Assert.True(caravan.Alive);
        Assert.True(player.Alive);
        Assert.True(player.ActiveSelf);
        Assert.Same(level.Transform, player.Transform.Parent);
        // The quay spot's position, well away from (-3, 0, 0) where the player was placed.
        Assert.Equal(new Vector3(0, 0, -6), player.Transform.Position);
        Assert.True(minimap.Alive);
        Assert.Same(player.Transform, minimap.Transform.Parent);
        int cameras = 0;
        w.Visit(o => { if (o.Name == ObjectNames.MinimapCamera) cameras++; }, includeInactive: true);
        Assert.Equal(2, cameras);
        Assert.NotNull(player.Transform.Find(ObjectNames.PlayerSight));   // his sight is back on him
        // The remover's volume is switched off once the van is gone, and the event has fired a
        // single time.
        Assert.False(remover.GetComponent<Collider>()!.Enabled);
        Assert.Equal(1, removed);
    }

    [Theory]
    // name of what arrives, whether the volume is set to act, posed
    [InlineData("Cousin", true, true)]
    [InlineData("TiedCousinFigure", true, true)]
    [InlineData("Cousin", false, false)]
    [InlineData("Guard", true, false)]
    public void The_pose_setter_poses_a_character_named_with_Cousin_anywhere_in_the_name(string name, bool act, bool posed)
    {
        var w = Harness.NewWorld();
        SceneObject who = null!;
        w.Build(() =>
        {
            var v = w.CreateObject("PoseSpot").At(new Vector3(0, 1, 5));
            v.AddComponent(new BoxCollider { Size = new Vector3(3, 2, 3), IsTrigger = true });
            v.AddComponent(new Rotate_Axis { x = 0, y = 135, z = 0, changeRotation = act });
            who = w.CreateObject(name).At(new Vector3(0, 0, -5));
            // Starts non-kinematic, so the last assert can tell a posed character from an
            // untouched one. Gravity is off so that it stays at its height while the frames run.
            who.AddComponent(new Rigidbody { IsKinematic = false, UseGravity = false });
            who.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        });
        w.RunFrames(2);
        who.Transform.Position = new Vector3(0, 0, 5);
        w.RunFrames(3);
        // Comparing with posed checks both directions: a yaw within half a degree of 135 when
        // posed, and not there otherwise.
        Assert.Equal(posed, MathF.Abs(who.Transform.LocalEulerAngles.Y - 135) < 0.5f);
        Assert.Equal(posed, who.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void A_police_uniform_walked_over_is_put_on_once_and_renames_the_players_body()
    {
        var w = Harness.NewWorld();
        DisguisePickup uniform = null!;
        SceneObject player = null!;
        w.Build(() =>
        {
            var u = w.CreateObject("Uniform").At(new Vector3(10, 1, 0));
            u.AddComponent(new SphereCollider { Radius = 1, IsTrigger = true });
            uniform = u.AddComponent<DisguisePickup>();
            player = w.CreateObject(ObjectNames.Player).At(new Vector3(0, 0, -10));
            player.Tag = Tags.Player;
            player.AddComponent(new Rigidbody { IsKinematic = true });
            player.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        });
        int worn = 0;
        uniform.PutOn.AddListener(() => worn++);
        w.RunFrames(2);
        // The frames after each move let the entry or exit register before the next move.
        void MoveTo(Vector3 p) { player.Transform.Position = p; w.RunFrames(3); }
        Assert.Equal(ObjectNames.Player, player.Name);

        MoveTo(new Vector3(10, 0, 0));
        // Stepping out and back in makes a second entry, which must not raise PutOn again.
        MoveTo(new Vector3(10, 0, -10));
        MoveTo(new Vector3(10, 0, 0));
        Assert.Equal(ObjectNames.PoliceDisguise, player.Name);
        Assert.Equal(1, worn);
        Assert.True(uniform.Taken);
        Assert.False(uniform.Owner.ActiveSelf);
    }
}
