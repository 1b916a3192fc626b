using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Autoplay;

/// <summary>
/// The input a watched demo plays with: the bot's scripted controls, while the real device is still
/// polled so that the player's first key, click or pad press can take control back.
/// </summary>
public sealed class DemoInput : IInputDevice
{
    static readonly Key[] Keys = Enum.GetValues<Key>();
    static readonly MouseButton[] MouseButtons = Enum.GetValues<MouseButton>();
    static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();
    static readonly PadAxis[] PadAxes = Enum.GetValues<PadAxis>();

    public IInputDevice Real { get; }
    public ScriptedInput Bot { get; }
    /// <summary>The player has pressed something since the demo began.</summary>
    public bool Interrupted { get; private set; }

    public DemoInput(IInputDevice real, ScriptedInput bot)
    {
        Real = real;
        Bot = bot;
    }

    public void Poll()
    {
        Real.Poll();
        Bot.Poll();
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

    public Vector2 PointerPosition => Bot.PointerPosition;
    public bool IsMouseDown(MouseButton b) => Bot.IsMouseDown(b);
    public bool IsMousePressed(MouseButton b) => Bot.IsMousePressed(b);
    public bool IsMouseReleased(MouseButton b) => Bot.IsMouseReleased(b);
    public float Wheel => Bot.Wheel;
    public bool IsKeyDown(Key k) => Bot.IsKeyDown(k);
    public bool IsKeyPressed(Key k) => Bot.IsKeyPressed(k);
    public bool IsKeyReleased(Key k) => Bot.IsKeyReleased(k);
    public string TextTyped => Bot.TextTyped;
    public bool IsPadConnected => Bot.IsPadConnected;
    public bool IsPadDown(PadButton b) => Bot.IsPadDown(b);
    public bool IsPadPressed(PadButton b) => Bot.IsPadPressed(b);
    public bool IsPadReleased(PadButton b) => Bot.IsPadReleased(b);
    public float GetPadAxis(PadAxis a) => Bot.GetPadAxis(a);
}
