using System.Collections;
using System.Numerics;
using System.Text;
using ShadowErrands.Platform;

namespace ShadowErrands.UIAnim;

/// <summary>A loading mark: turns about its own z axis by <see cref="speed"/> / 75 degrees every frame.</summary>
public sealed class RotateLoading : Component
{
    public float speed;

    public override void Update()
    {
        float degrees = speed / 75f;
        if (degrees == 0) return;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathX.Deg2Rad);
    }
}
