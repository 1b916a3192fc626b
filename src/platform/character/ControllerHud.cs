using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// The player's heads-up display owned by the character controller: a health bar whose fill is
/// health / 100, and a red flash over the screen on every damage. Game code refreshes the bar with
/// <see cref="RefreshHealth"/> (a drink); it also follows health recovery on its own while
/// <see cref="AutoRefresh"/> is on.
/// </summary>
public sealed class ControllerHud : Component
{
    ThirdPersonController? _controller;
    bool _subscribed;
    float _flashLeft;
    readonly Action<int> _onDamaged;

    public ControllerHud() { _onDamaged = _ => ShowDamage(); }

    public ThirdPersonController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            Unsubscribe();
            _controller = value;
            if (IsAttached && IsActiveAndEnabled) Subscribe();
            if (IsAttached) RefreshHealth();
        }
    }

    /// <summary>Filled horizontally by health / 100.</summary>
    public Image? HealthFill { get; set; }
    /// <summary>Shown on damage and faded out over <see cref="FlashDuration"/>.</summary>
    public Image? DamageIndicator { get; set; }
    public float FlashDuration { get; set; } = 0.6f;
    public float FlashAlpha { get; set; } = 0.45f;
    public bool AutoRefresh { get; set; } = true;

    /// <summary>Health points a full bar stands for.</summary>
    public const float FullBar = 100f;

    public bool IsFlashing => _flashLeft > 0;

    public override void OnEnable()
    {
        Subscribe();
        RefreshHealth();
        SetFlashAlpha(0);
    }

    public override void OnDisable()
    {
        Unsubscribe();
        _flashLeft = 0;
        SetFlashAlpha(0);
    }

    void Subscribe()
    {
        if (_subscribed || _controller == null) return;
        _controller.Damaged += _onDamaged;
        _subscribed = true;
    }

    void Unsubscribe()
    {
        if (!_subscribed || _controller == null) { _subscribed = false; return; }
        _controller.Damaged -= _onDamaged;
        _subscribed = false;
    }

    /// <summary>Sets the bar's fill to the controller's current health / 100.</summary>
    public void RefreshHealth()
    {
        if (HealthFill == null || _controller == null) return;
        HealthFill.FillAmount = _controller.CurrentHealth / FullBar;
    }

    /// <summary>The red flash and a bar refresh, as on a hit.</summary>
    public void ShowDamage()
    {
        RefreshHealth();
        if (DamageIndicator == null) return;
        if (!DamageIndicator.Owner.ActiveSelf) DamageIndicator.Owner.SetActive(true);
        _flashLeft = MathF.Max(0.01f, FlashDuration);
        SetFlashAlpha(FlashAlpha);
    }

    public override void Update()
    {
        if (AutoRefresh) RefreshHealth();
        if (_flashLeft <= 0) return;
        // Real time: the flash fades even while the game is paused after a fatal hit.
        _flashLeft = MathF.Max(0, _flashLeft - Time.UnscaledDeltaTime);
        SetFlashAlpha(FlashAlpha * (_flashLeft / MathF.Max(0.01f, FlashDuration)));
    }

    void SetFlashAlpha(float a)
    {
        if (DamageIndicator != null) DamageIndicator.Alpha = a;
    }

    /// <summary>
    /// Builds the display under an interface parent (a canvas): the bar in the top-left corner and a
    /// full-screen flash that never takes the pointer.
    /// </summary>
    public static ControllerHud Create(SceneObject parent, ThirdPersonController? controller)
    {
        var root = Gui.Rect(parent, "ControllerHud", UIPlace.Fill);
        var flash = Gui.Panel(root, "DamageIndicator", UIPlace.Fill, new Color(0.85f, 0.05f, 0.05f, 0f));
        flash.RaycastTarget = false;
        var back = Gui.Panel(root, "HealthBar", UIPlace.At(Anchor.TopLeft, 24, -24, 260, 22), new Color(0.08f, 0.08f, 0.1f, 0.75f), 6);
        back.RaycastTarget = false;
        back.Rect!.Pivot = new Vector2(0, 1);
        var fill = Gui.Panel(back, "HealthFill", UIPlace.Inset(3), new Color(0.35f, 0.85f, 0.35f));
        fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Horizontal;
        var hud = root.Owner.AddComponent<ControllerHud>();
        hud.HealthFill = fill;
        hud.DamageIndicator = flash;
        hud.Controller = controller;
        return hud;
    }
}
