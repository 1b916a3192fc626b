using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Walks its character along a path on the world's navigation grid, every physics step. It moves
/// through an <see cref="ICharacterMotor"/> on its object when there is one (so walls and props
/// still stop it), otherwise it sets the transform directly, on the ground. Paths are answered at
/// once when the destination is set; there is never a pending request.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed in agent units; the character moves at <c>Speed × SpeedScale</c> metres per second.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Metres per second for one unit of <see cref="Speed"/>. A driver sets this to its run speed,
    /// so game code can speak of 0 (stand), 0.5 (walk) and 1 (run).</summary>
    public float SpeedScale { get; set; } = 1f;
    /// <summary>Turning rate toward the direction of motion, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;
    /// <summary>The agent stops once the remaining distance is this short.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Turns the character toward its motion; off when game code aims the character itself.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Holds the agent in place while keeping its path.</summary>
    public bool IsStopped { get; set; }

    readonly List<Vector3> _corners = new(16);
    readonly List<float> _suffix = new(16);   // path length from corner i to the last corner
    int _next;                                 // corner being walked to
    float _tail;                               // from the path's end to the requested destination
    Vector3 _destination;

    public bool HasPath { get; private set; }
    /// <summary>Always false: paths are found synchronously.</summary>
    public bool PathPending => false;
    public NavPathResult LastPathResult { get; private set; } = NavPathResult.Found;
    /// <summary>Distance in the ground plane still to walk to the destination (0 without one).</summary>
    public float RemainingDistance { get; private set; }
    /// <summary>How the character actually moved during the last physics step, metres per second.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>The path's corners, start first.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;
    /// <summary>Paths this agent has asked for.</summary>
    public int PathRequests { get; private set; }

    /// <summary>Setting it finds a new path at once.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Finds a path to <paramref name="target"/>; false when none exists (the agent then stands).</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        PathRequests++;
        var pos = Transform.Position;
        LastPathResult = World.Navigation.FindPath(pos, target, _corners);
        if (LastPathResult != NavPathResult.Found || _corners.Count == 0)
        {
            _corners.Clear();
            HasPath = false;
            RemainingDistance = MathX.FlatDistance(pos, target);
            return false;
        }
        _suffix.Clear();
        for (int i = 0; i < _corners.Count; i++) _suffix.Add(0);
        for (int i = _corners.Count - 2; i >= 0; i--)
            _suffix[i] = _suffix[i + 1] + MathX.FlatDistance(_corners[i], _corners[i + 1]);
        _tail = MathX.FlatDistance(_corners[^1], target);
        // A start moved off an obstacle is walked to first.
        _next = MathX.FlatDistance(pos, _corners[0]) > 0.01f ? 0 : 1;
        HasPath = true;
        RemainingDistance = Remaining(pos);
        return true;
    }

    /// <summary>Forgets the path and the destination; the agent stands.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        HasPath = false;
        RemainingDistance = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the character to <paramref name="position"/> at once, re-pathing to the same destination.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        Velocity = Vector3.Zero;
        if (HasPath) SetDestination(_destination);
    }

    public override void OnDisable() => Velocity = Vector3.Zero;

    public override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        var pos = Transform.Position;
        if (!HasPath || dt <= 0) { Velocity = Vector3.Zero; return; }

        while (_next < _corners.Count - 1 && MathX.FlatDistance(pos, _corners[_next]) < 0.01f) _next++;
        float remaining = Remaining(pos);
        float step = MathF.Min(Speed * SpeedScale * dt, remaining - StoppingDistance);
        if (IsStopped || step <= 1e-5f)
        {
            RemainingDistance = remaining;
            Velocity = Vector3.Zero;
            return;
        }

        // Walk the step along the corners, so a short leg does not eat the rest of the step.
        Vector3 p = pos;
        float left = step;
        int next = _next;
        Vector3 heading = Vector3.Zero;
        while (left > 1e-6f && next < _corners.Count)
        {
            var c = _corners[next];
            var flat = new Vector3(c.X - p.X, 0, c.Z - p.Z);
            float d = flat.Length();
            if (d > 1e-6f && heading == Vector3.Zero) heading = flat / d;
            if (d <= left)
            {
                p = new Vector3(c.X, p.Y, c.Z);
                left -= d;
                if (next == _corners.Count - 1) break;
                next++;
            }
            else
            {
                p += flat / d * left;
                left = 0;
            }
        }
        _next = next;

        var grid = World.Navigation.Grid;
        float? groundOld = grid?.GroundHeight(pos.X, pos.Z);
        float? groundNew = grid?.GroundHeight(p.X, p.Z);
        var motor = Motor();
        if (motor != null)
        {
            float dy = groundOld.HasValue && groundNew.HasValue ? groundNew.Value - groundOld.Value : 0f;
            motor.Move(new Vector3(p.X - pos.X, dy, p.Z - pos.Z));
        }
        else
        {
            Transform.Position = new Vector3(p.X, groundNew ?? pos.Y, p.Z);
        }

        if (UpdateRotation && heading != Vector3.Zero)
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(heading, Vector3.UnitY), AngularSpeed * dt);

        var now = Transform.Position;
        Velocity = (now - pos) / dt;
        RemainingDistance = Remaining(now);
    }

    float Remaining(Vector3 pos)
    {
        if (!HasPath) return 0;
        int i = Math.Min(_next, _corners.Count - 1);
        return MathX.FlatDistance(pos, _corners[i]) + _suffix[i] + _tail;
    }

    ICharacterMotor? Motor()
    {
        var m = Owner.GetComponent<ICharacterMotor>();
        if (m is Component c && !c.Enabled) return null;
        return m;
    }
}
