using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Kit;

/// <summary>
/// A flower pot on a window ledge that tips over when the player walks under it, and hits the
/// player if still there when it lands.
/// </summary>
public sealed class FallingPot : Component
{
    public int Damage = 30;
    public float FallSeconds = 0.45f;
    /// <summary>Metres around the landing point that the pot hits.</summary>
    public float HitRadius = 1.6f;
    public SceneObject? Pot;
    public Vector3 Ledge, Landing;

    float _t = -1;
    SceneObject? _victim;

    public bool HasFallen { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (_t >= 0 || HasFallen || other.IsTrigger || !other.Owner.CompareTag(Tags.Player)) return;
        _victim = other.Owner;
        _t = 0;
    }

    public override void Update()
    {
        if (_t < 0 || HasFallen) return;
        _t += Time.DeltaTime;
        float k = MathX.Clamp01(_t / FallSeconds);
        if (Pot != null) Pot.Transform.Position = Vector3.Lerp(Ledge, Landing, k * k);
        if (k < 1) return;
        HasFallen = true;
        if (Pot != null) Pot.SetActive(false);
        var v = _victim;
        if (v == null || !v.Alive || MathX.FlatDistance(v.Transform.Position, Landing) > HitRadius) return;
        v.GetComponentInParent<ThirdPersonController>()?.CustomDamage(Damage);
    }

    /// <summary>A pot on the ledge above <paramref name="landing"/>, tipping when the player enters a box around it.</summary>
    public static FallingPot Build(World world, SceneObject parent, Vector3 landing, float ledgeHeight = 4.2f)
    {
        var o = world.CreateObject("FlowerPotTrap", parent);
        o.Transform.Position = landing + new Vector3(0, 1, 0);
        o.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 2f, 1.6f), IsTrigger = true });
        var pot = world.CreateObject("FlowerPot", parent);
        var ledge = landing + new Vector3(0, ledgeHeight, 1f);
        pot.Transform.Position = ledge;
        MeshPart.Add(world, pot, "Clay", PrimitiveShape.Cylinder, Color.Hex("#C4673F"), Vector3.Zero, new Vector3(0.4f, 0.35f, 0.4f));
        MeshPart.Add(world, pot, "Flowers", PrimitiveShape.Sphere, Color.Hex("#E56BA7"), new Vector3(0, 0.3f, 0), new Vector3(0.45f, 0.3f, 0.45f));
        // The window box it stands in, on the house front.
        var box = world.CreateObject("WindowBox", parent);
        box.Transform.Position = ledge + new Vector3(0, -0.3f, 0);
        box.Transform.LocalScale = new Vector3(1.4f, 0.3f, 0.5f);
        box.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#7A5435")));
        var trap = o.AddComponent<FallingPot>();
        trap.Pot = pot;
        trap.Ledge = ledge;
        trap.Landing = landing + new Vector3(0, 0.2f, 0);
        return trap;
    }
}
