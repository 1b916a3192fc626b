/*
 * Animates up to six groups of panel elements, each in its own sequence, so groups overlap while
 * the elements within one are staggered by that group's delay. Capture stores the resting
 * positions, scales and colours once, in lists that run parallel to the element arrays, and both
 * directions take their targets from them. An entrance first puts its whole group in the hidden
 * pose and then tweens each element to rest; an exit tweens towards the hidden pose. Restart
 * replaces a group's running sequence, so reopening or closing midway does not leave two loops
 * driving the same elements.
 */
using System.Collections;
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.UIAnim;

/// <summary>
/// Plays a panel's entrance every time the panel is enabled: elements slide in from a side, grow
/// from nothing or fade in, one after another; <see cref="_Disable"/> plays it backwards and then
/// hides the panel. Tweens run on unscaled time and the pauses between elements are real time, so
/// a panel opened while the game is paused still animates.
/// </summary>
public sealed class OnEnableUIAnimation : Component
{
    /// <summary>
    /// Array order is playing order. A null slot is skipped but still uses up its delay.
    /// </summary>
    public UIRect?[] _rect_left = Array.Empty<UIRect?>();
    public UIRect?[] _rect_right = Array.Empty<UIRect?>();
    public UIRect?[] _rect_Up = Array.Empty<UIRect?>();
    public UIRect?[] _rect_down = Array.Empty<UIRect?>();
    public Transform?[] _transform_scale = Array.Empty<Transform?>();
    /// <summary>
    /// Real seconds waited after each element before the next one in the same group starts.
    /// </summary>
    public float _left_delay, _right_delay, _up_delay, _down_delay, _fade_delay, _scale_delay;
    public Ease _ease_left = Ease.OutCubic, _ease_right = Ease.OutCubic, _ease_up = Ease.OutCubic,
        _ease_Down = Ease.OutCubic, _ease_Scale = Ease.OutBack;
    public Image?[] _img_fade = Array.Empty<Image?>();
    /// <summary>
    /// Distance between the resting and hidden positions; each sliding group applies it along its
    /// own direction.
    /// </summary>
    public float _move_offset = 50f;
    public float moveSpeed = 0.4f, fadeSpeed = 0.4f, scaleSpeed = 0.4f;
    /// <summary>
    /// Entry i belongs to element i of the matching array, so reordering an array after the capture
    /// pairs elements with the wrong rest pose.
    /// </summary>
    public readonly List<Vector2> _get_anchorpos_left = new(), _get_anchorpos_right = new(),
        _get_anchorpos_up = new(), _get_anchorpos_down = new();
    public readonly List<Vector3> _get_scale = new();
    public readonly List<Color> _get_color = new();
    /// <summary>
    /// A group whose switch is off plays neither entrance nor exit, though Capture still records
    /// it.
    /// </summary>
    public bool _is_left, _is_right, _is_up, _is_down, _is_scale, _is_fade;
    /// <summary>
    /// True once the rest poses are stored. Clearing it makes the next OnEnable or _Disable capture
    /// again, which is only right while the elements stand at rest.
    /// </summary>
    public bool getvalue;
    Sequence? _leftSeq, _rightSeq, _upSeq, _downSeq, _scaleSeq, _fadeSeq;
    /// <summary>
    /// What the pending deactivation will hide; a later _Disable call replaces it.
    /// </summary>
    public SceneObject? go;
    /// <summary>
    /// Counted from the start of the exit, not from its end. With four elements and a delay of 0.1
    /// the last one starts leaving after about 0.3 s, so at normal game speed the default leaves it
    /// 0.2 s.
    /// </summary>
    public float popupDisableTime = 0.5f;

    public override void OnEnable()
    {
        // Must come before the sequences, which move elements away from rest. Capturing again on a
        // later enabling could store the hidden pose left by an exit as the new rest.
        if (!getvalue) Capture();
        if (_is_left) _leftSeq = Restart(_leftSeq, "Left_anim", Left_anim(false));
        if (_is_right) _rightSeq = Restart(_rightSeq, "Right_anim", Right_anim(false));
        if (_is_up) _upSeq = Restart(_upSeq, "Up_anim", Up_anim(false));
        if (_is_down) _downSeq = Restart(_downSeq, "Down_anim", Down_anim(false));
        if (_is_scale) _scaleSeq = Restart(_scaleSeq, "Scale_Anim", Scale_Anim(false));
        if (_is_fade) _fadeSeq = Restart(_fadeSeq, "Fade_Anim", Fade_Anim(false));
    }

    /// <summary>
    /// Adds one entry for each slot, with a placeholder for null ones, so that list and array
    /// indices stay equal.
    /// </summary>
    void Capture()
    {
        _get_scale.Clear();
        _get_anchorpos_left.Clear();
        _get_anchorpos_right.Clear();
        _get_anchorpos_up.Clear();
        _get_anchorpos_down.Clear();
        _get_color.Clear();
        foreach (var t in _transform_scale) _get_scale.Add(t?.LocalScale ?? Vector3.One);
        foreach (var r in _rect_left) _get_anchorpos_left.Add(r?.AnchoredPosition ?? default);
        foreach (var r in _rect_right) _get_anchorpos_right.Add(r?.AnchoredPosition ?? default);
        foreach (var r in _rect_Up) _get_anchorpos_up.Add(r?.AnchoredPosition ?? default);
        foreach (var r in _rect_down) _get_anchorpos_down.Add(r?.AnchoredPosition ?? default);
        foreach (var img in _img_fade) _get_color.Add(img?.Color ?? Color.White);
        getvalue = true;
    }

    Sequence Restart(Sequence? running, string name, IEnumerator routine)
    {
        // Otherwise an unfinished entrance would go on starting tweens towards rest while the exit
        // runs.
        running?.Stop();
        return StartSequence(name, routine);
    }

    /// <summary>Plays the exit of every animated group, then deactivates <paramref name="target"/> after <see cref="popupDisableTime"/> of game time.</summary>
    public void _Disable(SceneObject? target)
    {
        // Covers a close that comes before any capture, since the exit targets are computed from
        // the rest poses.
        if (!getvalue) Capture();
        if (_is_left) _leftSeq = Restart(_leftSeq, "Left_anim", Left_anim(true));
        if (_is_right) _rightSeq = Restart(_rightSeq, "Right_anim", Right_anim(true));
        if (_is_up) _upSeq = Restart(_upSeq, "Up_anim", Up_anim(true));
        if (_is_down) _downSeq = Restart(_downSeq, "Down_anim", Down_anim(true));
        if (_is_scale) _scaleSeq = Restart(_scaleSeq, "Scale_Anim", Scale_Anim(true));
        if (_is_fade) _fadeSeq = Restart(_fadeSeq, "Fade_Anim", Fade_Anim(true));
        go = target;
        // Game time on purpose: a paused game keeps the panel up until play resumes.
        Invoke(DeactivateGo, popupDisableTime);
    }

    void DeactivateGo() => go?.SetActive(false);

    /// <summary>
    /// With a rest x of 100 and the default offset, the element starts at 50 and slides to 100;
    /// closing sends it back to 50.
    /// </summary>
    public IEnumerator Left_anim(bool close) => Slide(_rect_left, _get_anchorpos_left, new Vector2(-_move_offset, 0), _left_delay, _ease_left, close, true);
    public IEnumerator Right_anim(bool close) => Slide(_rect_right, _get_anchorpos_right, new Vector2(_move_offset, 0), _right_delay, _ease_right, close, true);
    // The vertical groups leave without stopping what is running on them.
    public IEnumerator Up_anim(bool close) => Slide(_rect_Up, _get_anchorpos_up, new Vector2(0, _move_offset), _up_delay, _ease_up, close, false);
    public IEnumerator Down_anim(bool close) => Slide(_rect_down, _get_anchorpos_down, new Vector2(0, -_move_offset), _down_delay, _ease_Down, close, false);

    /// <summary>
    /// Shared by the four sliding groups: shift leads from rest to the hidden position, and
    /// stopOnExit says whether an exit first stops the element's running tweens.
    /// </summary>
    IEnumerator Slide(UIRect?[] rects, List<Vector2> rest, Vector2 shift, float delay, Ease ease, bool close, bool stopOnExit)
    {
        var tweens = World.Tweens;
        // Elements added after the capture have no rest position and are left alone.
        int n = Math.Min(rects.Length, rest.Count);
        if (!close)
        {
            // The whole group is hidden before the first wait; otherwise later elements would sit
            // visibly at rest until their turn came. Old tweens are stopped first so that they
            // cannot overwrite the starting position.
            for (int i = 0; i < n; i++)
            {
                var r = rects[i];
                if (r == null) continue;
                tweens.StopAll(r);
                r.AnchoredPosition = rest[i] + shift;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var r = rects[i];
            if (r != null)
            {
                if (close && stopOnExit) tweens.StopAll(r);
                tweens.AnchorPos(r, close ? rest[i] + shift : rest[i], moveSpeed).SetEase(ease).SetUnscaled(true);
            }
            yield return Wait.Realtime(delay);
        }
    }

    /// <summary>
    /// Same two passes as Slide, with zero scale as the hidden pose. Growth ends at the captured
    /// scale, so an element laid out at 1.2 returns to 1.2, not 1.
    /// </summary>
    public IEnumerator Scale_Anim(bool close)
    {
        var tweens = World.Tweens;
        int n = Math.Min(_transform_scale.Length, _get_scale.Count);
        if (!close)
        {
            for (int i = 0; i < n; i++)
            {
                var t = _transform_scale[i];
                if (t == null) continue;
                tweens.StopAll(t);
                t.LocalScale = Vector3.Zero;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var t = _transform_scale[i];
            if (t != null)
            {
                if (close) tweens.StopAll(t);
                tweens.Scale(t, close ? Vector3.Zero : _get_scale[i], scaleSpeed).SetEase(_ease_Scale).SetUnscaled(true);
            }
            yield return Wait.Realtime(_scale_delay);
        }
    }

    /// <summary>
    /// Only the alpha is animated, and only the alpha of the captured colour is used: an image laid
    /// out at 0.6 fades in to 0.6 and out to 0.
    /// </summary>
    public IEnumerator Fade_Anim(bool close)
    {
        var tweens = World.Tweens;
        int n = Math.Min(_img_fade.Length, _get_color.Count);
        if (!close)
        {
            for (int i = 0; i < n; i++)
            {
                var img = _img_fade[i];
                if (img == null) continue;
                tweens.StopAll(img);
                img.Alpha = 0;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var img = _img_fade[i];
            if (img != null)
            {
                if (close) tweens.StopAll(img);
                // No curve of its own: the tweens' default one.
                tweens.Alpha(img, close ? 0 : _get_color[i].A, fadeSpeed).SetUnscaled(true);
            }
            yield return Wait.Realtime(_fade_delay);
        }
    }
}
