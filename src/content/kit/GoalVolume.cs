using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Kit;

/// <summary>A place the player walks into to trigger a scene event (a level's exit, a checkpoint).</summary>
public sealed class GoalVolume : Component
{
    public readonly SceneEvent OnPlayerEnter = new();
    public bool Once = true;
    public bool Reached { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (Reached && Once) return;
        if (!IsPlayer(other)) return;
        Reached = true;
        OnPlayerEnter.Invoke();
    }

    // Only the player's body counts: its reach zone and sight sphere are triggers on child objects.
    static bool IsPlayer(Collider other) => !other.IsTrigger && other.Owner.CompareTag(Tags.Player);

    /// <summary>A glowing ring marker with a trigger box of the given size.</summary>
    public static GoalVolume Build(World world, SceneObject parent, string name, Vector3 baseCenter, Vector3 size)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.Position = baseCenter + new Vector3(0, size.Y / 2, 0);
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        var goal = o.AddComponent<GoalVolume>();
        var ring = world.CreateObject("Marker", o);
        ring.Transform.LocalPosition = new Vector3(0, -size.Y / 2 + 0.02f, 0);
        ring.Transform.LocalScale = new Vector3(size.X, 0.04f, size.Z);
        ring.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, Palette.Goal));
        var beam = world.CreateObject("Beam", o);
        beam.Transform.LocalScale = new Vector3(size.X * 0.6f, size.Y, size.Z * 0.6f);
        beam.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, Palette.Goal with { A = 0.18f }));
        return goal;
    }
}

/// <summary>A level's light, fog and sky, applied when its root becomes active.</summary>
public sealed class LevelLighting : Component
{
    public Color Ambient = new(0.5f, 0.52f, 0.58f);
    public bool Fog = true;
    public Color FogColor = new(0.72f, 0.8f, 0.88f);
    public float FogDensity = 0.012f;
    /// <summary>The sky overhead; it fades to the fog colour at the horizon.</summary>
    public Color SkyTop = new(0.36f, 0.58f, 0.86f);
    public float SurfaceGrain = 0.25f;

    public override void OnEnable()
    {
        var r = World.Render;
        r.SkyTop = SkyTop;
        r.SurfaceGrain = SurfaceGrain;
        r.AmbientColor = Ambient;
        r.Fog = Fog;
        r.FogColor = FogColor;
        r.FogDensity = FogDensity;
        r.FogMode = FogMode.ExponentialSquared;
    }
}
