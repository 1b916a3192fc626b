using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// The input a watched run plays with: a bot's controls or a replay's frames, while the player's own
/// device is still polled so that their first key, click or pad press can take control back.
/// </summary>
public sealed class DemoInput : IInputDevice
{
    static readonly Key[] Keys = Enum.GetValues<Key>();
    static readonly MouseButton[] MouseButtons = Enum.GetValues<MouseButton>();
    static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();
    static readonly PadAxis[] PadAxes = Enum.GetValues<PadAxis>();

    public IInputDevice Real { get; }
    public IInputDevice Driver { get; }
    /// <summary>The player has pressed something since the watch began.</summary>
    public bool Interrupted { get; private set; }

    public DemoInput(IInputDevice real, IInputDevice driver)
    {
        Real = real;
        Driver = driver;
    }

    public void Poll()
    {
        Real.Poll();
        Driver.Poll();
        if (!Interrupted) Interrupted = AnythingPressed();
    }

    bool AnythingPressed()
    {
        foreach (var k in Keys) if (Real.IsKeyPressed(k)) return true;
        foreach (var b in MouseButtons) if (Real.IsMousePressed(b)) return true;
        if (!Real.IsPadConnected) return false;
        foreach (var b in PadButtons) if (Real.IsPadPressed(b)) return true;
        foreach (var a in PadAxes) if (MathF.Abs(Real.GetPadAxis(a)) > 0.5f) return true;
        return false;
    }

    public Vector2 PointerPosition => Driver.PointerPosition;
    public bool IsMouseDown(MouseButton b) => Driver.IsMouseDown(b);
    public bool IsMousePressed(MouseButton b) => Driver.IsMousePressed(b);
    public bool IsMouseReleased(MouseButton b) => Driver.IsMouseReleased(b);
    public float Wheel => Driver.Wheel;
    public bool IsKeyDown(Key k) => Driver.IsKeyDown(k);
    public bool IsKeyPressed(Key k) => Driver.IsKeyPressed(k);
    public bool IsKeyReleased(Key k) => Driver.IsKeyReleased(k);
    public string TextTyped => Driver.TextTyped;
    public bool IsPadConnected => Driver.IsPadConnected;
    public bool IsPadDown(PadButton b) => Driver.IsPadDown(b);
    public bool IsPadPressed(PadButton b) => Driver.IsPadPressed(b);
    public bool IsPadReleased(PadButton b) => Driver.IsPadReleased(b);
    public float GetPadAxis(PadAxis a) => Driver.GetPadAxis(a);
}
