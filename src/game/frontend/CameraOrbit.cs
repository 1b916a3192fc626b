using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// Circles the camera slowly round a point, looking at it, on real time so the view keeps moving
/// while a dialog holds the game's clock.
/// </summary>
public sealed class CameraOrbit : Component
{
    public Vector3 Center;
    public float Radius = 20f;
    public float Height = 8f;
    /// <summary>Degrees a second.</summary>
    public float Speed = 3f;
    public float StartAngle;
    /// <summary>How far above the centre the camera looks.</summary>
    public float LookHeight = 1.5f;
    /// <summary>A slow rise and fall of the height, in metres.</summary>
    public float Bob = 0.6f;

    double _elapsed;

    public override void OnEnable() => Place();

    public override void Update()
    {
        _elapsed += Time.UnscaledDeltaTime;
        Place();
    }

    void Place()
    {
        float angle = (StartAngle + (float)(_elapsed * Speed)) * MathX.Deg2Rad;
        float h = Height + Bob * MathF.Sin((float)_elapsed * 0.21f);
        Transform.Position = Center + new Vector3(MathF.Sin(angle) * Radius, h, MathF.Cos(angle) * Radius);
        Transform.LookAt(Center + new Vector3(0, LookHeight, 0));
    }
}
