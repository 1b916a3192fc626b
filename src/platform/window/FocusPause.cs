namespace ShadowErrands.Platform;

/// <summary>
/// Holds the game's time scale at 0 while the window is in the background and gives the old value
/// back when focus returns. A window that never had focus (a display without a window manager) is
/// not paused: only losing focus pauses.
/// </summary>
public sealed class FocusPause
{
    bool _hadFocus;
    bool _paused;
    float _saved = 1f;

    public bool Paused => _paused;

    /// <summary>Call once a frame with the window's focus.</summary>
    public void Update(bool focused, GameTime time)
    {
        if (focused)
        {
            if (_paused)
            {
                _paused = false;
                // Something in the game may have set its own scale meanwhile (a pause menu); keep that.
                if (time.TimeScale == 0f) time.TimeScale = _saved;
            }
            _hadFocus = true;
            return;
        }
        if (_paused || !_hadFocus) return;
        _saved = time.TimeScale;
        time.TimeScale = 0f;
        _paused = true;
    }
}
