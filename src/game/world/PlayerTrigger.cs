using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>A volume that tells the level when the player walks in and out (a board to read, a place to stand).</summary>
public sealed class PlayerTrigger : Component
{
    public SceneEvent Entered = new();
    public SceneEvent Left = new();
    int _inside;

    public bool PlayerInside => _inside > 0;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || !other.Owner.CompareTag(Tags.Player)) return;
        if (_inside++ == 0) Entered.Invoke();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.IsTrigger || !other.Owner.CompareTag(Tags.Player) || _inside == 0) return;
        if (--_inside == 0) Left.Invoke();
    }

    public override void OnDisable() => _inside = 0;
}
