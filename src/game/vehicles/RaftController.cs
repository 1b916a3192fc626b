using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Vehicles;

/// <summary>
/// Rows a floating raft with the left stick while its rower sits on it: forward and back push it
/// along its heading, sideways turns it the way the stick points, and paddling splashes. A manned
/// raft that reaches its goal completes the level, once.
/// </summary>
public sealed class RaftController : Component
{
    public const float PushPerStick = 120f, TurnPerStick = 25f;
    /// <summary>
    /// The push and turn are worth this much of a second each physics step, so the raft rows the
    /// same at any frame rate.
    /// </summary>
    public const float StepTime = GameTime.FixedStep;
    public const int CompletionDelay = 1;

    public TouchStick? leftStick;
    public int inputMultiplier = 100;
    public SceneObject? player;
    public AudioClip?[] splashAudio = Array.Empty<AudioClip?>();
    public Animator? playerAnimator;
    public float speed;
    public Rigidbody? myRigidbody;
    public AudioSource? myAudio;
    public bool onShore;
    public GameManager? gm;

    /// <summary>Told when the manned raft reaches its goal (a level may hold it as its objective).</summary>
    public readonly SceneEvent OnGoalReached = new();

    /// <summary>The raft's goal it is in now, if any.</summary>
    SceneObject? _goal;
    int _goalContacts;
    SeededRandom _rng = new(7919);

    /// <summary>Someone is rowing: the rower figure is active.</summary>
    public bool IsManned => player != null && player.ActiveInHierarchy;
    /// <summary>The push of the last physics step along the raft's heading (N).</summary>
    public float LastPush { get; private set; }
    /// <summary>The turning torque of the last physics step about the vertical axis (N·m).</summary>
    public float LastTurn { get; private set; }
    public bool GoalReached { get; private set; }
    /// <summary>Rowing has stopped for good (the level is over).</summary>
    public bool Halted { get; private set; }

    public override void Awake()
    {
        myAudio ??= GetComponent<AudioSource>();
        myRigidbody ??= GetComponent<Rigidbody>();
    }

    public override void Start()
    {
        if (player != null) playerAnimator ??= player.GetComponentInChildren<Animator>(true);
        gm ??= World.Find(GameManager.ObjectName)?.GetComponent<GameManager>();
    }

    Vector2 Stick()
    {
        var s = leftStick;
        // The on-screen stick reads the keys and the pad too; without one the move axes row directly.
        if (s != null && !s.IsDestroyed && s.IsActiveAndEnabled) return s.Axis;
        return World.Input.Move;
    }

    /// <summary>Stops the raft where it is and the stick rows it no more.</summary>
    public void Halt()
    {
        Halted = true;
        speed = 0;
        var anim = playerAnimator;
        if (anim != null && !anim.IsDestroyed) anim.SetFloat("Speed", 0);
        var rb = myRigidbody;
        if (rb == null) return;
        // Only the way it was making: the water still holds it up.
        var v = rb.Velocity;
        rb.Velocity = new Vector3(0, v.Y, 0);
        rb.AngularVelocity = Vector3.Zero;
    }

    public override void Update()
    {
        if (!IsManned || Halted) return;
        speed = Stick().Y;
        var anim = playerAnimator;
        if (anim != null && !anim.IsDestroyed && anim.IsActiveAndEnabled) anim.SetFloat("Speed", speed);
        Splash();
        TryComplete();
    }

    void Splash()
    {
        var audio = myAudio;
        if (audio == null || audio.IsPlaying || speed == 0 || splashAudio.Length == 0) return;
        var clip = splashAudio[_rng.Range(0, splashAudio.Length)];
        if (clip == null) return;
        audio.Clip = clip;
        audio.Play();
    }

    public override void FixedUpdate()
    {
        LastPush = LastTurn = 0;
        var rb = myRigidbody;
        if (rb == null || !IsManned || Halted) return;
        var v = Stick();
        if (v == Vector2.Zero) return;
        LastPush = v.Y * PushPerStick * inputMultiplier * StepTime;
        // A positive turn about +Y swings the heading to the left here, so the stick's right is negative.
        LastTurn = -v.X * TurnPerStick * inputMultiplier * StepTime;
        rb.AddRelativeForce(new Vector3(0, 0, LastPush));
        rb.AddTorque(new Vector3(0, LastTurn, 0));
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag(Tags.LevelCompleteTarget)) return;
        _goal = other.Owner;
        _goalContacts++;
        TryComplete();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.Owner.CompareTag(Tags.LevelCompleteTarget) || other.Owner != _goal) return;
        if (--_goalContacts <= 0) { _goalContacts = 0; _goal = null; }
    }

    // Only a rowed raft wins: one drifting in empty does not, but wins once someone rows it there.
    void TryComplete()
    {
        if (GoalReached || _goal == null || !IsManned) return;
        if (!_goal.ActiveInHierarchy) { _goal = null; _goalContacts = 0; return; }
        GoalReached = true;
        gm?.LevelComplete_Direct(CompletionDelay);
        _goal.SetActive(false);
        _goal = null;
        _goalContacts = 0;
        OnGoalReached.Invoke();
    }
}
