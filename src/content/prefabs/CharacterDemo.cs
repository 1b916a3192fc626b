/*
 * Builds a small test world for one mode and then drives it without a player. Build creates the
 * scenery and the mode's subject inside world.Build, stores the subject on a DemoDirector, and
 * calls Setup once that is done. Setup picks the camera and the starting state by which of Player,
 * Car or Raft is set, and falls back to a fixed camera when none is. From then on Update advances
 * a clock and, by Mode, feeds the scripted stick, the car's override or the animators. The mode
 * string must therefore match in Build, Setup and Update.
 */
using System.Numerics;
using ShadowErrands.Content.Figures;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Prefabs;

/// <summary>
/// A small street, a pond and a river for looking at the characters and vehicles. Modes:
/// "walk", "run", "crouch", "punch", "swim", "car", "raft" and "gallery" (a row of figures in
/// fixed poses). Movement is scripted through the input system's scripted device when it has
/// one, and through the car's input override.
/// </summary>
public static class CharacterDemo
{
    /// <summary>
    /// The water colour has an alpha below one, so the river bed shows through; the pond overrides
    /// it with 0.9.
    /// </summary>
    static readonly Color Grass = Color.Hex("#8DBE69"), Road = Color.Hex("#676C73"), Walk = Color.Hex("#CFC7B6"),
        Line = Color.Hex("#F1EBD8"), Water = new(0.28f, 0.55f, 0.78f, 0.82f), Sand = Color.Hex("#DCC9A0"),
        Trunk = Color.Hex("#7A5A3C"), Leaf = Color.Hex("#5E9E4F"), Roof = Color.Hex("#B5524A");
    static readonly Color[] Walls = { Color.Hex("#E8D5B5"), Color.Hex("#C98F6B"), Color.Hex("#9DB7C9"), Color.Hex("#E3B7A0") };

    public const float PondLevel = 0f;
    public static readonly Vector3 PondCenter = new(-30, 0, 10);
    public static readonly Vector3 RiverCenter = new(0, 0, 60);

    public static DemoDirector Build(World world, string mode)
    {
        // Assigned inside the callback, so the use after world.Build relies on the callback having
        // run by then.
        DemoDirector? director = null;
        world.Build(() =>
        {
            Scenery(world);
            var d = world.CreateObject("DemoDirector").AddComponent<DemoDirector>();
            d.Mode = mode;
            director = d;
            switch (mode)
            {
                case "car": d.Car = CarPrefab.Build(world, Color.Hex("#D9483B"), new Vector3(0, 0, -20)); break;
                case "raft": d.Raft = RaftPrefab.Build(world, PondLevel, RiverCenter + new Vector3(0, 0, -6)); break;
                case "gallery": Gallery(world, d); break;
                // Every other mode string gets a player, including an unknown one, for which
                // Update then does nothing.
                default:
                    // The start heights lie just above the surface below: 0.08 over the pond's top
                    // at 0.03, 0.21 over the pavement's at 0.16, and 0.05 over the road's at 0.02.
                    var at = mode == "swim" ? PondCenter + new Vector3(2, 0.08f, -1) : mode == "punch" ? new Vector3(6.5f, 0.21f, 2) : new Vector3(0, 0.05f, -6);
                    d.Player = PlayerPrefab.Build(world, Costumes.Get(mode == "crouch" ? 2 : 0, mode == "swim" ? 1 : 0));
                    d.Player.Root.Transform.Position = at;
                    if (mode == "punch")
                    {
                        d.Guard = GuardFigure.Build(world, Costumes.Guard(1));
                        // The guard stands 1.3 m further along Z and is turned half round, so the
                        // two face each other.
                        d.Guard.Root.Transform.Position = at + new Vector3(0, 0, 1.3f);
                        d.Guard.Root.Transform.Rotation = MathX.Euler(0, 180, 0);
                    }
                    break;
            }
        });
        // Setup reads Mode and the subject properties, so it must come after all of them have been
        // set.
        director!.Setup();
        return director;
    }

    static void Scenery(World world)
    {
        var rs = world.Render;
        rs.AmbientColor = new Color(0.5f, 0.53f, 0.6f);
        rs.Fog = true;
        rs.FogMode = FogMode.ExponentialSquared;
        rs.FogDensity = 0.012f;
        rs.FogColor = new Color(0.74f, 0.82f, 0.9f);

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(52, 145, 0);
        sun.AddComponent(new DirectionalLight { Color = new Color(1f, 0.95f, 0.86f), Intensity = 1f });

        // Ground with a hole for the pond and a gap for the river.
        Block(world, "Ground South", Grass, new Vector3(0, -0.5f, -10), new Vector3(140, 1, 80), collide: true);
        // The top lies at height 0, like that of the southern ground; this slab begins at z = 70,
        // the river's far edge.
        Block(world, "Ground North", Grass, new Vector3(0, -0.5f, 85), new Vector3(140, 1, 30), collide: true);
        // The flat layers are stacked by small steps so that they don't flicker: ground at 0, road
        // at 0.02, lines at 0.03. Only the ground below them collides.
        Block(world, "Road", Road, new Vector3(0, 0.01f, -10), new Vector3(9, 0.02f, 80), collide: false);
        for (int i = 0; i < 12; i++)
            Block(world, "Road line", Line, new Vector3(0, 0.025f, -46 + i * 6.5f), new Vector3(0.18f, 0.01f, 2.6f), collide: false);
        Block(world, "Walk L", Walk, new Vector3(6, 0.08f, -10), new Vector3(3, 0.16f, 80), collide: true);
        Block(world, "Walk R", Walk, new Vector3(-6, 0.08f, -10), new Vector3(3, 0.16f, 80), collide: true);
        for (int i = 0; i < 7; i++)
        {
            // Seven houses stand 10 m apart on one side, from z = -40 to 20. The other side gets
            // only the first four, shifted by 3 m, with wall colours offset by two.
            float z = -40 + i * 10;
            House(world, new Vector3(13, 0, z), Walls[i % 4], 4 + (i % 3) * 1.4f);
            if (i < 4) House(world, new Vector3(-13, 0, z + 3), Walls[(i + 2) % 4], 3.5f + (i % 2) * 2f);
        }
        for (int i = 0; i < 8; i++) Tree(world, new Vector3(i % 2 == 0 ? 8.6f : -8.6f, 0, -38 + i * 8));

        // Pond: the water's surface is the solid "Water" collider a swimmer moves on.
        var pond = Block(world, "Pond", Water with { A = 0.9f }, PondCenter + new Vector3(0, -0.22f, 0), new Vector3(16, 0.5f, 16), collide: true);
        // The tag marks this collider as water, which a plain block would not be.
        pond.Tag = "Water";
        // The sand reaches half a metre past the water on each side, and its top at 0.015 stays
        // below the water's 0.03, so only the edge shows.
        Block(world, "Pond rim", Sand, PondCenter + new Vector3(0, -0.235f, 0), new Vector3(17, 0.5f, 17), collide: false);

        // River: open water with a bed far below, for floating.
        Block(world, "River bed", Sand, RiverCenter + new Vector3(0, -3.5f, 0), new Vector3(140, 1, 20), collide: true);
        // The surface comes out at 0 (-0.05 plus half of 0.1), equal to the PondLevel handed to
        // the raft. It has no collider, so things can sink into it; the bed's top is at -3.
        Block(world, "River", Water, RiverCenter + new Vector3(0, -0.05f, 0), new Vector3(140, 0.1f, 20), collide: false);
        Block(world, "Bank S", Sand, RiverCenter + new Vector3(0, -1.5f, -10.5f), new Vector3(140, 3, 1), collide: true);
        Block(world, "Bank N", Sand, RiverCenter + new Vector3(0, -1.5f, 10.5f), new Vector3(140, 3, 1), collide: true);
    }

    /// <summary>
    /// Takes the centre and the full size, not a corner: a block 1 high whose top should be at 0
    /// needs y = -0.5.
    /// </summary>
    static SceneObject Block(World w, string name, Color c, Vector3 pos, Vector3 scale, bool collide)
    {
        var o = w.CreateObject(name).At(pos).Scaled(scale);
        o.AddComponent(new MeshRenderer(PrimitiveShape.Box, c, isStatic: true));
        if (collide) o.AddComponent(new BoxCollider());
        return o;
    }

    static void House(World w, Vector3 at, Color wall, float height)
    {
        var h = Block(w, "House", wall, at + new Vector3(0, height / 2, 0), new Vector3(6, height, 7), collide: true);
        // The roof is 1 high and centred half a metre above the walls, so it rests on them, and it
        // overhangs by 0.3 on each side.
        var roof = w.CreateObject("Roof").At(at + new Vector3(0, height + 0.5f, 0)).Scaled(new Vector3(6.6f, 1f, 7.6f));
        roof.AddComponent(new MeshRenderer(PrimitiveShape.Box, Roof, isStatic: true));
        // The door goes on the wall facing the road at x = 0. The wall is 3 from the house's
        // centre, so 3.02 leaves the door standing slightly proud of it.
        float door = at.X > 0 ? -3.02f : 3.02f;
        var d = w.CreateObject("Door").At(at + new Vector3(door, 1.1f, 0)).Scaled(new Vector3(0.06f, 2.2f, 1.1f));
        d.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#6B4A33"), isStatic: true));
        _ = h;
    }

    static void Tree(World w, Vector3 at)
    {
        var t = w.CreateObject("Trunk").At(at + new Vector3(0, 1.1f, 0)).Scaled(new Vector3(0.3f, 2.2f, 0.3f));
        t.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, Trunk, isStatic: true));
        t.AddComponent(new BoxCollider());
        // The leaves get no collider; only the trunk blocks movement.
        var l = w.CreateObject("Leaves").At(at + new Vector3(0, 2.9f, 0)).Scaled(new Vector3(2.2f, 2.4f, 2.2f));
        l.AddComponent(new MeshRenderer(PrimitiveShape.Sphere, Leaf, isStatic: true));
    }

    // Figures each held in one state, for looking at poses side by side.
    static readonly (string state, string label)[] GalleryStates =
    {
        ("Free Movement", "idle"), ("Free Crouch", "crouch"), ("AttackB", "punch"), ("Fire", "pistol"),
        ("AutoRifle", "rifle"), ("ThrowBlade", "throw"), ("Carrying", "carry"), ("PullOnKnees", "kneel"),
        ("KnockOutAnim3", "take-down"), ("Dead", "dead"),
    };

    static void Gallery(World w, DemoDirector d)
    {
        for (int i = 0; i < GalleryStates.Length; i++)
        {
            var p = PlayerPrefab.Build(w, Costumes.Get(i % 4, i / 4));
            // Two rows of five: figure 7 stands at x = -4 + 2 * 2 = 0 in the row at z = 3.5.
            p.Root.Transform.Position = new Vector3(-4 + (i % 5) * 2f, 0.05f, i < 5 ? 0 : 3.5f);
            p.Root.Transform.Rotation = MathX.Euler(0, 150, 0);
            p.Controller.ReadActionInput = false;
            // States that need no weapon give null, and then nothing is shown in the hand.
            var weapon = GalleryStates[i].state switch
            {
                "Fire" => WeaponKind.Pistol, "AutoRifle" => WeaponKind.Rifle, "ThrowBlade" => WeaponKind.Blade,
                "AttackB" => WeaponKind.Bat, _ => (WeaponKind?)null,
            };
            if (weapon is { } k) p.Weapons[k].SetActive(true);
            d.Gallery.Add((p, GalleryStates[i].state));
        }
    }
}

/// <summary>Scripts the demo: stick input, actions and vehicle input over time, and places the camera.</summary>
public sealed class DemoDirector : Component
{
    public string Mode { get; set; } = "walk";
    /// <summary>
    /// Build sets at most one of Player, Car and Raft, and Guard only beside a Player. Update
    /// relies on this where it uses the null-forgiving operator.
    /// </summary>
    public PlayerParts? Player;
    public GuardFigure.Parts? Guard;
    public CarParts? Car;
    public RaftParts? Raft;
    public readonly List<(PlayerParts part, string state)> Gallery = new();
    public ThirdPersonCamera? PlayerCamera;
    public Camera? FixedCamera;
    float _t;
    /// <summary>
    /// Starts at zero, so the first punch falls on the first update.
    /// </summary>
    float _nextPunch;
    int _punch;

    public void Setup()
    {
        if (Player != null)
        {
            PlayerCamera = CameraRigs.Player(World, Player.Root.Transform);
            PlayerCamera.Yaw = 0;
            PlayerCamera.Pitch = Mode == "swim" ? 24 : 14;
            PlayerCamera.Distance = Mode == "punch" ? 4.6f : 3.8f;
            PlayerCamera.ReadLookInput = false;
            // Every player mode except "run" is held to walking here; "swim" lifts this again in
            // Update.
            Player.Controller.WalkOnly = Mode != "run";
            if (Mode == "crouch") Player.Controller.IsCrouching = true;
            if (Mode == "punch")
            {
                PlayerCamera.Yaw = 75;
                Guard?.Animator.SetBool("FightStance", true);
            }
        }
        else if (Car != null)
        {
            Car.SetDriven(true);
            Car.Controller.ReadKeyboard = false;
        }
        else if (Raft != null)
        {
            Raft.Rower.SetActive(true);
            var cam = CameraRigs.Vehicle(World, Raft.CameraFollow, enabled: true, name: "RaftCamera");
            cam.Distance = 7f;
            cam.Height = 3.2f;
        }
        else
        {
            FixedCamera = CameraRigs.CutScene(World, "GalleryCamera", new Vector3(-4.5f, 3.2f, -6.5f), new Vector3(0, 0.6f, 1.8f));
            FixedCamera.Enabled = true;
        }
    }

    public override void Update()
    {
        _t += Time.DeltaTime;
        // Null when the input system has no scripted device; the stick calls are then skipped and
        // the figure gets no scripted movement.
        var scripted = World.Input.Scripted;
        switch (Mode)
        {
            case "walk":
            case "run":
            case "crouch":
            {
                // The stick's direction turns steadily, so the figure walks in a circle. One turn
                // takes 2π / 0.35, about 18 s, or about 14 s when running.
                float a = _t * (Mode == "run" ? 0.45f : 0.35f);
                float m = Mode == "crouch" ? 0.9f : 1f;
                scripted?.SetAxis(PadAxis.LeftX, MathF.Sin(a) * m);
                scripted?.SetAxis(PadAxis.LeftY, -MathF.Cos(a) * m);
                break;
            }
            case "swim":
            {
                Player!.Animator.SetFloat("Swim", 1);
                Player.Controller.WalkOnly = false;
                float a = _t * 0.3f;
                scripted?.SetAxis(PadAxis.LeftX, MathF.Sin(a) * 0.7f);
                scripted?.SetAxis(PadAxis.LeftY, -MathF.Cos(a) * 0.7f);
                break;
            }
            case "punch":
                if (_t >= _nextPunch)
                {
                    var c = Player!.Controller;
                    // Ends the previous attack before the next begins, so that each start follows
                    // an end.
                    c.MeleeAttackEnd();
                    _punch++;
                    // Attacks alternate between 1 and 2, one every 1.1 s; the guard punches back
                    // on the even ones, so every 2.2 s.
                    c.MeleeAttackStart(_punch % 2 == 1 ? 1 : 2);
                    _nextPunch = _t + 1.1f;
                    if (_punch % 2 == 0) Guard?.Animator.SetTrigger("PunchA");
                }
                break;
            case "car":
                // Half throttle for the first four seconds, then a light brake to a stop, while
                // the steering sways by up to 0.12 either way.
                Car!.Controller.Override = new CarInputState { Throttle = _t < 4 ? 0.5f : 0f, Brake = _t < 4 ? 0 : 0.3f, Steer = 0.12f * MathF.Sin(_t * 0.8f) };
                break;
            case "raft":
                scripted?.SetAxis(PadAxis.LeftY, -1f);
                scripted?.SetAxis(PadAxis.LeftX, 0.35f * MathF.Sin(_t * 0.4f));
                break;
            case "gallery":
                foreach (var (p, state) in Gallery)
                {
                    // Puts a figure back when its animator has left the state, and restarts a clip
                    // that ran out. "Dead" is left on its last frame.
                    if (!p.Animator.IsCurrentState(state)) p.Animator.Play(state, 0);
                    else if (state != "Dead" && !p.Animator.GetCurrentStateInfo(0).Loop && p.Animator.NormalizedTime(0) >= 1) p.Animator.Play(state, 0, 0);
                    if (state == "Fire" || state == "AutoRifle") p.Animator.SetBool("Firing", true);
                    if (state == "ThrowBlade") p.Animator.SetBool("throwBlades", true);
                    if (state == "AttackB") p.Poser.LatchAttack(3);
                    if (state == "Carrying") p.Animator.SetFloat("PickCrate", 1);
                    if (state == "Dead") p.Animator.SetBool("Dead", true);
                    if (state == "KnockOutAnim3") p.Animator.SetBool("KnockOut", true);
                    if (state == "PullOnKnees") { p.Animator.SetBool("VS_Action", true); p.Animator.SetInteger("VS_ID", 4); }
                    if (state == "Free Crouch") p.Controller.IsCrouching = true;
                }
                break;
        }
    }
}
