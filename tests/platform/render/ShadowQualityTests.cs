/*
 * Checks what casts a shadow at each graphics quality, in a small yard with a figure, a car, a sun
 * and a camera. Yard builds the scene, ShadowPlan.Prepare picks the casters and the sun's view for
 * the camera, and RecordingDraw3D.Frame records the soft spots drawn. A plan shows the state at
 * its latest Prepare, so the tests change the scene or the quality first and prepare afterwards.
 */
using System.Numerics;
using ShadowErrands.Content.Figures;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Platform.Effects;

namespace ShadowErrands.Tests.Platform.Render;

public class ShadowQualityTests
{
    /// <summary>A sunlit yard with a standing figure and a parked car, seen by a camera behind them.</summary>
    static (World w, Camera cam, PlayerParts person, CarParts car, DirectionalLight sun) Yard()
    {
        var w = Harness.NewWorld();
        // These are filled inside the Build callback below, which has to run before the tuple is
        // returned.
        PlayerParts person = null!;
        CarParts car = null!;
        Camera cam = null!;
        DirectionalLight sun = null!;
        w.Build(() =>
        {
            // One metre thick and centred at -0.5, so its top lies at y = 0, the ground level the
            // spots are measured against.
            w.CreateObject("Floor").At(new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vector3(80, 1, 80) });
            var s = w.CreateObject("Sun");
            s.Transform.Rotation = MathX.Euler(50, 35, 0);
            sun = s.AddComponent<DirectionalLight>();
            var c = w.CreateObject("Main Camera").At(new Vector3(0, 3, -8));
            c.Tag = Camera.MainCameraTag;
            cam = c.AddComponent<Camera>();
            person = PlayerPrefab.Build(w, Costumes.Default);
            person.Root.Transform.Position = new Vector3(0, 0.05f, 0);
        });
        car = CarPrefab.Build(w, new Color(0.7f, 0.2f, 0.2f), new Vector3(4, 0, 3));
        w.RunFor(0.2f);
        return (w, cam, person, car, sun);
    }

    static MeshRenderer Torso(PlayerParts p) => p.Root.Transform.FindDeep("Torso")!.Owner.GetComponent<MeshRenderer>()!;
    /// <summary>
    /// The mesh sits on the first child of "Body", not on "Body" itself, so this depends on the
    /// order of the children in the prefab.
    /// </summary>
    static MeshRenderer CarBody(CarParts c) => c.Root.Transform.FindDeep("Body")!.GetChild(0).Owner.GetComponent<MeshRenderer>()!;

    [Fact]
    public void High_draws_the_casters_into_the_sun_picture_and_Low_draws_soft_spots_under_figure_and_car_instead()
    {
        var (w, cam, person, car, _) = Yard();
        // The same plan serves both qualities, so the Low half also proves that Prepare clears the
        // casters left from High.
        var plan = new ShadowPlan();

        w.Render.Quality = GraphicsQuality.High;
        plan.Prepare(w.Render, cam);
        var high = RecordingDraw3D.Frame(w);
        Assert.True(plan.Active);
        Assert.Contains(Torso(person), plan.Casters);
        Assert.Contains(CarBody(car), plan.Casters);
        Assert.Empty(high.Spots);

        w.Render.Quality = GraphicsQuality.Low;
        plan.Prepare(w.Render, cam);
        var low = RecordingDraw3D.Frame(w);
        Assert.False(plan.Active);
        Assert.Empty(plan.Casters);
        Assert.Equal(2, low.Spots.Count);
        // One at the figure's feet, one under the car (on the ground, not at the car's body height).
        Assert.Contains(low.Spots, s => Vector2.Distance(new(s.center.X, s.center.Z), new(0, 0)) < 0.1f && s.center.Y < 0.2f);
        Assert.Contains(low.Spots, s => Vector2.Distance(new(s.center.X, s.center.Z), new(4, 3)) < 0.1f && s.center.Y < 0.2f);
        // The figure stands at x = 0 and the car at x = 4, so x > 2 picks the car's spot alone.
        var carSpot = low.Spots.Single(s => s.center.X > 2);
        Assert.True(carSpot.halfForward.Length() > carSpot.halfRight.Length(), "the car's patch is longer than it is wide");
    }

    [Fact]
    public void A_hidden_figure_casts_nothing_in_either_quality()
    {
        var (w, cam, person, _, _) = Yard();
        person.Figure.SetVisible(false);
        var plan = new ShadowPlan();
        w.Render.Quality = GraphicsQuality.High;
        plan.Prepare(w.Render, cam);
        // Tests every renderer below the figure's root, so a single limb left among the casters
        // fails too.
        Assert.DoesNotContain(plan.Casters, r => r.Transform.IsChildOf(person.Root.Transform));
        w.Render.Quality = GraphicsQuality.Low;
        // The car's spot lies 5 m from the origin (4 and 3 along the axes), so a radius of 0.5 m
        // looks only where the figure stands.
        Assert.DoesNotContain(RecordingDraw3D.Frame(w).Spots, s => new Vector2(s.center.X, s.center.Z).Length() < 0.5f);
    }

    [Theory]
    [InlineData(-20f, false)]   // sun below the horizon
    [InlineData(50f, true)]
    [InlineData(90f, true)]     // straight overhead
    public void The_sun_picture_is_taken_only_with_the_sun_above_the_horizon(float pitch, bool expected)
    {
        var (w, cam, person, _, sun) = Yard();
        // At 90 degrees the light runs along the world's up axis, where a view built with that
        // same axis as its up would collapse; the range checks below would then fail.
        sun.Transform.Rotation = MathX.Euler(pitch, 35, 0);
        var plan = new ShadowPlan();
        plan.Prepare(w.Render, cam);
        Assert.Equal(expected, plan.Active);
        if (!expected) return;
        // The figure in front of the camera falls inside the picture's box.
        var clip = Vector4.Transform(new Vector4(person.Root.Transform.Position + Vector3.UnitY, 1), plan.ViewProjection);
        Assert.InRange(clip.X / clip.W, -1f, 1f);
        Assert.InRange(clip.Y / clip.W, -1f, 1f);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void Casters_far_outside_the_picture_are_left_out()
    {
        var (w, cam, _, car, _) = Yard();
        car.Root.Transform.Position = new Vector3(200, 0.6f, 200);
        w.RunFor(0.05f);
        var plan = new ShadowPlan();
        plan.Prepare(w.Render, cam);
        // An inactive plan has no casters at all, so this must hold for the next check to mean
        // anything.
        Assert.True(plan.Active);
        Assert.DoesNotContain(CarBody(car), plan.Casters);
    }
}
