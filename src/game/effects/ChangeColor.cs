using ShadowErrands.Platform;

namespace ShadowErrands.Effects;

/// <summary>A colour picker for an object: one channel from a slider, or a random colour on a tap.</summary>
public sealed class ChangeColor : Component
{
    /// <summary>Seed of the tap colours, so a replay picks the same ones.</summary>
    public int RandomSeed = 0xC0105;
    SeededRandom _random;
    bool _seeded;

    public void SetRed(float value) => OnValueChanged(value, 0);
    public void SetGreen(float value) => OnValueChanged(value, 1);
    public void SetBlue(float value) => OnValueChanged(value, 2);

    public void OnValueChanged(float value, int channel)
    {
        var renderer = GetComponent<MeshRenderer>();
        var light = renderer == null ? GetComponent<Light>() : null;
        if (renderer == null && light == null) return;
        var c = renderer != null ? renderer.Color : light!.Color;
        value = MathX.Clamp01(value);
        c = channel switch
        {
            0 => c with { R = value },
            1 => c with { G = value },
            2 => c with { B = value },
            _ => c,
        };
        Write(renderer, light, c);
    }

    /// <summary>A tap on the object: a random opaque colour.</summary>
    public void OnPointerClick()
    {
        if (!_seeded) { _random = new SeededRandom(RandomSeed); _seeded = true; }
        var c = new Color(_random.Next01(), _random.Next01(), _random.Next01(), 1);
        var renderer = GetComponent<MeshRenderer>();
        Write(renderer, renderer == null ? GetComponent<Light>() : null, c);
    }

    static void Write(MeshRenderer? renderer, Light? light, Color c)
    {
        if (renderer != null) renderer.Color = c;
        else if (light != null) light.Color = c;
    }
}

/// <summary>Hides every renderer under its object when it starts; the objects stay active and keep working.</summary>
public sealed class DisableAllMeshes : Component
{
    public Renderer[] renderers = Array.Empty<Renderer>();

    public override void Start()
    {
        renderers = Owner.GetComponentsInChildren<Renderer>().ToArray();
        foreach (var r in renderers) r.Enabled = false;
    }
}

/// <summary>Turns and moves its object from the input axes.</summary>
public sealed class Player : Component
{
    public float movementSpeed = 10f;
    public float turningSpeed = 60f;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        var t = Transform;
        // A positive turn about up swings forward toward the object's left: right on the axis turns the other way.
        t.Rotation = t.Rotation * MathX.Euler(0, -World.Input.GetAxis("Horizontal") * turningSpeed * dt, 0);
        t.Position += t.Forward * (World.Input.GetAxis("Vertical") * movementSpeed * dt);
    }
}
