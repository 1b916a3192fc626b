using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// The board without a pointer: the arrows, the d-pad or the left stick move a highlight over the
/// free pictures; the confirm key (Enter, Space, the lower face button) picks one up; the highlight
/// then moves over the frames, the picture riding along, and confirm drops it there. A picture
/// dropped on a frame not its own goes back, as it does from the mouse.
/// </summary>
public sealed class DragBoardKeys : Component
{
    /// <summary>The pointer id the keyboard's pick drags with (real pointers are 0 and up).</summary>
    public const int KeyboardPointer = -100;

    public DragToPanelManager? Board;
    /// <summary>The pictures that can be picked, in reading order.</summary>
    public readonly List<DragMe> Pictures = new();
    /// <summary>The highlight drawn over the picture or frame the keys point at.</summary>
    public UIRect? Highlight;

    int _cursor;
    float _lastStickX, _lastStickY;

    /// <summary>The picture the keys carry, if any.</summary>
    public DragMe? Held { get; private set; }

    /// <summary>What the highlight is on: a free picture, or a frame while one is held.</summary>
    public Component? Pointed
    {
        get
        {
            if (Held != null)
            {
                var frames = Board?.DropImageContainers;
                return frames == null || frames.Count == 0 ? null : frames[Wrap(_cursor, frames.Count)];
            }
            int free = CountFree();
            return free == 0 ? null : FreeAt(Wrap(_cursor, free));
        }
    }

    // A stick already held as the board opens (the player was walking up to it) is no flick.
    public override void OnEnable()
    {
        var input = World.Input;
        _lastStickX = input.GetPadAxis(PadAxis.LeftX);
        _lastStickY = input.GetPadAxis(PadAxis.LeftY);
    }

    public override void OnDisable()
    {
        Drop(null);
        _cursor = 0;
    }

    public override void Update()
    {
        var input = World.Input;
        int step = 0;
        if (input.Pressed(InputActions.MoveRight) || input.Pressed(InputActions.MoveDown) ||
            input.PadPressed(PadButton.DPadRight) || input.PadPressed(PadButton.DPadDown)) step = 1;
        else if (input.Pressed(InputActions.MoveLeft) || input.Pressed(InputActions.MoveUp) ||
                 input.PadPressed(PadButton.DPadLeft) || input.PadPressed(PadButton.DPadUp)) step = -1;
        if (step == 0 && input.PadConnected)
        {
            // A stick flick counts once, as it crosses half way.
            float sx = input.GetPadAxis(PadAxis.LeftX), sy = input.GetPadAxis(PadAxis.LeftY);
            if ((sx > 0.5f && _lastStickX <= 0.5f) || (sy > 0.5f && _lastStickY <= 0.5f)) step = 1;
            else if ((sx < -0.5f && _lastStickX >= -0.5f) || (sy < -0.5f && _lastStickY >= -0.5f)) step = -1;
            _lastStickX = sx; _lastStickY = sy;
        }
        if (step != 0) _cursor += step;

        bool confirm = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.KeypadEnter) ||
                       input.Pressed(InputActions.Jump) || input.PadPressed(PadButton.South);
        if (confirm)
        {
            if (Held == null) Pick();
            else Drop(Pointed as DropMe);
        }
        Follow();
    }

    void Pick()
    {
        if (Pointed is not DragMe picture || picture.BeginCopy(KeyboardPointer) == null) return;
        Held = picture;
        // Start on the first frame still empty.
        _cursor = 0;
        var frames = Board?.DropImageContainers;
        if (frames != null)
            for (int i = 0; i < frames.Count; i++)
                if (!frames[i].ImageDroppedInPlace) { _cursor = i; break; }
    }

    void Drop(DropMe? frame)
    {
        var held = Held;
        if (held == null) return;
        Held = null;
        frame?.Receive(held.Owner);
        held.EndCopy(KeyboardPointer);
        _cursor = 0;
    }

    // The highlight sits on what the keys point at; a held picture's copy rides on it.
    void Follow()
    {
        var target = Pointed?.Owner.GetComponent<UIRect>();
        if (Highlight != null)
        {
            Highlight.Owner.SetActive(target != null);
            if (target != null)
            {
                Highlight.SizeDelta = target.Size + new Vector2(16, 16);
                Highlight.SetScreenPosition(target.ScreenRect.Center);
            }
        }
        if (Held != null && target != null) Held.PlaceCopy(KeyboardPointer, target.ScreenRect.Center);
    }

    int CountFree()
    {
        int n = 0;
        for (int i = 0; i < Pictures.Count; i++) if (IsFree(Pictures[i])) n++;
        return n;
    }

    DragMe? FreeAt(int index)
    {
        for (int i = 0; i < Pictures.Count; i++)
            if (IsFree(Pictures[i]) && index-- == 0) return Pictures[i];
        return null;
    }

    static bool IsFree(DragMe p) => !p.IsDestroyed && !p.ImageDroppedInPlace && p.Owner.ActiveInHierarchy;

    static int Wrap(int i, int n) => ((i % n) + n) % n;
}
