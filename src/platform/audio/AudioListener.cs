namespace ShadowErrands.Platform;

/// <summary>
/// The ears of the scene, usually on the active camera. With several enabled, the one enabled most
/// recently hears; with none, everything is silent (playback still advances).
/// </summary>
public sealed class AudioListener : Component
{
    public override void OnEnable() => World.Audio.AddListener(this);
    public override void OnDisable() => World.Audio.RemoveListener(this);
}
