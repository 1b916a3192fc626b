using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>Turns its object about the vertical axis on real time: the stand under the character preview.</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees a second.</summary>
    public float Speed = 30f;
    public float Angle;

    public override void Update()
    {
        Angle = MathX.Wrap360(Angle + Speed * Time.UnscaledDeltaTime);
        Transform.LocalRotation = MathX.Euler(0, Angle, 0);
    }
}

/// <summary>Keeps the preview's camera drawing only while its panel is on screen.</summary>
public sealed class PreviewCameraSwitch : Component
{
    public Camera? previewCamera;

    public override void OnEnable() { if (previewCamera != null) previewCamera.Enabled = true; }
    public override void OnDisable() { if (previewCamera != null) previewCamera.Enabled = false; }
}
