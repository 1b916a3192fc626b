using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Steers a character's <see cref="NavAgent"/> toward a target and tells the character's animator
/// how fast it really goes. Guards, pedestrians and patrol runners set <see cref="Target"/> and the
/// agent's speed (0 stand, 0.5 walk, 1 run); the driver does the rest. Without a target the
/// character stands still.
/// </summary>
public sealed class NavDriver : Component
{
    Transform? _target;
    bool _targetChanged;
    Vector3 _pathedTo;
    double _lastPathTime = double.NegativeInfinity;
    float _animSpeed;

    /// <summary>What to follow; none stands still.</summary>
    public Transform? Target
    {
        get => _target;
        set { if (_target != value) { _target = value; _targetChanged = true; } }
    }

    /// <summary>Metres per second at agent speed 1.</summary>
    public float RunSpeed { get; set; } = 4f;
    /// <summary>The target must move this far (ground plane) before a new path is asked for.</summary>
    public float RepathDistance { get; set; } = 0.5f;
    /// <summary>Shortest time between two paths for a moving target, scaled seconds.</summary>
    public float RepathInterval { get; set; } = 0.25f;
    /// <summary>How often a path is refreshed for a target that could not be reached or moved only a
    /// little, scaled seconds.</summary>
    public float RetryInterval { get; set; } = 1f;

    /// <summary>Float parameter of the character's animator that receives the speed.</summary>
    public string SpeedParameter { get; set; } = "Speed";
    /// <summary>True: the parameter is the actual speed over <see cref="RunSpeed"/> (0 stand, 1 full run);
    /// false: metres per second.</summary>
    public bool SpeedParameterRelative { get; set; } = true;
    /// <summary>Smoothing of the parameter, seconds to cover most of a change; 0 writes it raw.</summary>
    public float SpeedDampTime { get; set; } = 0.1f;

    public NavAgent? Agent { get; set; }
    /// <summary>Found on the object or its children when left unset.</summary>
    public Animator? Animator { get; set; }

    /// <summary>The value last written to the speed parameter.</summary>
    public float AnimationSpeed => _animSpeed;

    public override void Start()
    {
        Agent ??= GetComponent<NavAgent>();
        Animator ??= GetComponentInChildren<Animator>(true);
    }

    public override void OnEnable() => _targetChanged = true;

    public override void OnDisable()
    {
        _animSpeed = 0;
        if (Animator != null && !Animator.IsDestroyed) Animator.SetFloat(SpeedParameter, 0);
    }

    public override void FixedUpdate()
    {
        var agent = Agent;
        if (agent == null || agent.IsDestroyed) return;
        agent.SpeedScale = RunSpeed;
        if (!agent.IsActiveAndEnabled) { _targetChanged = true; return; }

        var target = _target;
        if (target == null || target.Owner.IsDestroyed)
        {
            if (agent.HasPath) agent.ResetPath();
            return;
        }

        double now = Time.Time;
        var tp = target.Position;
        double since = now - _lastPathTime;
        float moved = MathX.FlatDistance(tp, _pathedTo);
        // Big moves re-path quickly; small ones and failed paths are settled now and then,
        // so a target that stopped just short of the threshold is still reached exactly.
        bool due = _targetChanged
                   || (moved > RepathDistance && since >= RepathInterval)
                   || ((moved > 0.05f || !agent.HasPath) && since >= RetryInterval);
        if (!due) return;
        _targetChanged = false;
        _pathedTo = tp;
        _lastPathTime = now;
        agent.SetDestination(tp);
    }

    public override void Update()
    {
        var agent = Agent;
        float actual = 0;
        if (agent != null && !agent.IsDestroyed && agent.IsActiveAndEnabled)
        {
            var v = agent.Velocity;
            actual = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            if (SpeedParameterRelative) actual = RunSpeed > 1e-6f ? actual / RunSpeed : 0;
        }
        float dt = Time.DeltaTime;
        if (SpeedDampTime <= 0) _animSpeed = actual;
        else if (dt > 0) _animSpeed += (actual - _animSpeed) * (1f - MathF.Exp(-3f * dt / SpeedDampTime));
        if (MathF.Abs(_animSpeed) < 1e-4f) _animSpeed = actual == 0 ? 0 : _animSpeed;
        var anim = Animator;
        if (anim != null && !anim.IsDestroyed) anim.SetFloat(SpeedParameter, _animSpeed);
    }
}
