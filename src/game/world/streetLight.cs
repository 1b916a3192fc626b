using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>A street light that lights up while the player is near (its trigger volume) and goes dark again after.</summary>
public sealed class streetLight : Component
{
    /// <summary>The lamp's light; found on the object or below it when left unset.</summary>
    public Light? lightComponent;
    /// <summary>The glass of the lamp, shown bright while lit.</summary>
    public MeshRenderer? lamp;
    public Color litColor = new(1f, 0.93f, 0.62f);
    public Color darkColor = new(0.55f, 0.52f, 0.45f);

    int _inside;

    public bool IsLit => lightComponent != null && lightComponent.Enabled;

    public override void Awake()
    {
        lightComponent ??= GetComponentInChildren<Light>(true);
        SetLit(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || !other.Owner.CompareTag(Tags.Player)) return;
        _inside++;
        SetLit(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.IsTrigger || !other.Owner.CompareTag(Tags.Player)) return;
        if (_inside > 0) _inside--;
        if (_inside == 0) SetLit(false);
    }

    void SetLit(bool on)
    {
        if (lightComponent != null) lightComponent.Enabled = on;
        if (lamp != null) lamp.Color = on ? litColor : darkColor;
    }
}
