using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>Turns a thrown model about its vertical axis as it flies.</summary>
public sealed class ThrowSpin : Component
{
    public float DegreesPerSecond = 1080f;

    public override void Update()
    {
        var t = Transform;
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(e.X, (e.Y + DegreesPerSecond * Time.DeltaTime) % 360f, e.Z);
    }
}
