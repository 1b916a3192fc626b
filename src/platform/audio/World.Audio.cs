namespace ShadowErrands.Platform;

public sealed partial class World
{
    AudioSystem? _audio;
    /// <summary>Sound: sources, listener, settings switches and the output device.</summary>
    public AudioSystem Audio => _audio ??= AddSystem(new AudioSystem(this));
}
