using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Opens and closes an interface panel with one call. Opening activates the object and animates it
/// from its closed pose to its resting pose; closing animates back and then deactivates it. The
/// closed pose is any mix of a slide offset, a smaller scale and zero alpha, as content sets it.
/// The resting pose is read the first time the panel is used.
/// </summary>
public sealed class PanelTween : Component
{
    public float Duration { get; set; } = 0.35f;
    /// <summary>On by default so pause screens animate while the game's time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; } = true;
    /// <summary>Closed, the panel sits this far from its resting anchored position.</summary>
    public Vector2? SlideFrom { get; set; }
    /// <summary>Closed, the panel has this uniform scale (it grows from it when opening).</summary>
    public float? GrowFrom { get; set; }
    /// <summary>Closed, the panel is transparent (through a canvas group, added when missing).</summary>
    public bool Fade { get; set; }
    public Ease OpenEase { get; set; } = Ease.OutCubic;
    public Ease CloseEase { get; set; } = Ease.InCubic;
    /// <summary>Off: a closed panel stays active in its closed pose.</summary>
    public bool DeactivateWhenClosed { get; set; } = true;

    public UIEvent OnOpened { get; } = new();
    public UIEvent OnClosed { get; } = new();

    bool? _open;
    bool _captured;
    UIRect? _rect;
    CanvasGroup? _group;
    Vector2 _restPos, _pos0, _pos1;
    Vector3 _restScale, _scale0, _scale1;
    float _restAlpha = 1, _alpha0, _alpha1;
    Ease _ease;
    Tween? _tween;
    Action<float>? _apply;
    Action? _openedCall, _closedCall;

    /// <summary>Open, or opening. Between animations an auto-deactivating panel is open exactly when active.</summary>
    public bool IsOpen => IsAnimating || !DeactivateWhenClosed ? _open ?? Owner.ActiveSelf : Owner.ActiveSelf;

    public bool IsAnimating => _tween != null && _tween.IsActive;

    public void Toggle()
    {
        if (IsOpen) Close(); else Open();
    }

    public void Open()
    {
        if (IsOpen && !IsAnimating && Owner.ActiveSelf) return;
        CaptureIfNeeded();
        _open = true;
        StopTween();
        if (!Owner.ActiveSelf)
        {
            ApplyPose(closed: true);
            Owner.SetActive(true);
        }
        Run(opening: true);
    }

    public void Close()
    {
        if (!IsOpen && !IsAnimating) return;
        CaptureIfNeeded();
        _open = false;
        StopTween();
        Run(opening: false);
    }

    /// <summary>Jumps to a state without animating.</summary>
    public void SetOpenImmediate(bool open)
    {
        CaptureIfNeeded();
        StopTween();
        _open = open;
        if (open)
        {
            ApplyPose(closed: false);
            Owner.SetActive(true);
        }
        else if (DeactivateWhenClosed)
        {
            Owner.SetActive(false);
            ApplyPose(closed: false);
        }
        else ApplyPose(closed: true);
    }

    /// <summary>Reads the resting pose again (after content moved the panel).</summary>
    public void CaptureRestPose()
    {
        _captured = false;
        CaptureIfNeeded();
    }

    void CaptureIfNeeded()
    {
        if (_captured) return;
        _captured = true;
        _rect = GetComponent<UIRect>();
        if (_rect != null) _restPos = _rect.AnchoredPosition;
        _restScale = Transform.LocalScale;
        if (Fade)
        {
            _group = GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
            _restAlpha = _group.Alpha;
        }
    }

    void StopTween()
    {
        if (_tween != null && _tween.IsActive) _tween.Kill();
        _tween = null;
    }

    void ApplyPose(bool closed)
    {
        if (_rect != null && SlideFrom.HasValue) _rect.AnchoredPosition = closed ? _restPos + SlideFrom.Value : _restPos;
        if (GrowFrom.HasValue) Transform.LocalScale = closed ? _restScale * GrowFrom.Value : _restScale;
        if (_group != null && Fade) _group.Alpha = closed ? 0 : _restAlpha;
    }

    void Run(bool opening)
    {
        _pos0 = _rect?.AnchoredPosition ?? default;
        _scale0 = Transform.LocalScale;
        _alpha0 = _group?.Alpha ?? 1;
        _pos1 = opening || !SlideFrom.HasValue ? _restPos : _restPos + SlideFrom.Value;
        _scale1 = opening || !GrowFrom.HasValue ? _restScale : _restScale * GrowFrom.Value;
        _alpha1 = opening ? _restAlpha : 0;
        _ease = opening ? OpenEase : CloseEase;

        bool animates = (SlideFrom.HasValue && _rect != null) || GrowFrom.HasValue || (Fade && _group != null);
        if (!animates || Duration <= 0)
        {
            ApplyProgress(1);
            Finished(opening);
            return;
        }
        _apply ??= ApplyProgress;
        _openedCall ??= () => Finished(true);
        _closedCall ??= () => Finished(false);
        _tween = World.Tweens.Float(this, 0, 1, Duration, _apply)
            .SetEase(Ease.Linear)
            .SetUnscaled(UseUnscaledTime)
            .OnComplete(opening ? _openedCall : _closedCall);
    }

    void ApplyProgress(float t)
    {
        bool end = t >= 1;
        float e = end ? 1 : Easing.Evaluate(_ease, t);
        // At the end assign the targets themselves: a + (b - a) * 1 can miss b by a rounding step.
        if (_rect != null && SlideFrom.HasValue) _rect.AnchoredPosition = end ? _pos1 : _pos0 + (_pos1 - _pos0) * e;
        if (GrowFrom.HasValue) Transform.LocalScale = end ? _scale1 : _scale0 + (_scale1 - _scale0) * e;
        if (_group != null && Fade) _group.Alpha = end ? _alpha1 : _alpha0 + (_alpha1 - _alpha0) * e;
    }

    void Finished(bool opened)
    {
        _tween = null;
        if (opened) { OnOpened.Invoke(this); return; }
        if (DeactivateWhenClosed)
        {
            Owner.SetActive(false);
            // Rest again, so activating the object directly shows it as designed.
            ApplyPose(closed: false);
        }
        OnClosed.Invoke(this);
    }
}
