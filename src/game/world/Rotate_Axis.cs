/*
 * Turns a matching character to a fixed local rotation when he enters the trigger, then makes his
 * body kinematic so physics forces cannot push him out of it.
 */
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>Sets the pose of a character named with "Cousin" as he arrives, and holds him there.</summary>
public sealed class Rotate_Axis : Component
{
    public const string CousinFragment = "Cousin";

    public float x, y, z;
    public bool changeRotation;

    public override void OnTriggerEnter(Collider other)
    {
        if (!changeRotation) return;
        // The rigidbody's owner is tried first, then the collider's own object; the name match is
        // case-sensitive.
        var o = other.AttachedRigidbody?.Owner ?? other.Owner;
        if (!o.Name.Contains(CousinFragment, StringComparison.Ordinal))
        {
            o = other.Owner;
            if (!o.Name.Contains(CousinFragment, StringComparison.Ordinal)) return;
        }
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var body = o.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
    }
}
