using System.Collections;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>
/// A patrol: walks or runs its character along waypoints, in a loop or once, optionally stopping at
/// a chosen one. Detection and death switch it off; the guard's return to watching switches it on
/// again, from the first waypoint.
/// </summary>
public sealed class RunCirclesNavMesh : Component
{
    public const string TriggerHitSequence = "TriggerHitReset";
    /// <summary>Seconds after an arrival during which the same arrival is not handled again.</summary>
    public const float ArrivalWait = 2f;
    public const float WaypointStoppingDistance = 1f;
    /// <summary>Metres beyond the stopping distance that still count as arrived.</summary>
    public const float ArrivalTolerance = 0.01f;

    public bool destroy;
    public float speed = 0.5f;
    public bool repeatWaypoints = true;
    public bool allowStop;
    public SceneObject?[] waypoint = Array.Empty<SceneObject?>();
    public int previousWaypoint;
    public int currentWaypoint;
    public int stopWaypoint;
    public bool triggerHit;
    public NavAgent? nma;
    public NavDriver? aicc;
    public float nmaStoppingDistance;

    /// <summary>Waypoints reached since the level began, for whoever watches the patrol.</summary>
    public int Arrivals { get; private set; }


    public override void OnEnable()
    {
        Bind();
        // A patrol switched off inside its arrival wait must not keep the wait for ever.
        StopSequence(TriggerHitSequence);
        _arrivalWaitLeft = 0;
        triggerHit = false;
        previousWaypoint = currentWaypoint = 0;
        if (nma != null)
        {
            nma.Speed = speed;
            nmaStoppingDistance = nma.StoppingDistance;
            nma.StoppingDistance = WaypointStoppingDistance;
        }
        if (aicc != null) aicc.Target = Waypoint(0);
    }

    public override void Start()
    {
        destroy = false;
        previousWaypoint = currentWaypoint = 0;
        if (nma != null) nma.Speed = speed;
        if (aicc != null) aicc.Target = Waypoint(0);
    }

    void Bind()
    {
        nma ??= GetComponent<NavAgent>();
        aicc ??= GetComponent<NavDriver>();
    }

    Transform? Waypoint(int i) => i >= 0 && i < waypoint.Length ? waypoint[i]?.Transform : null;

    public override void FixedUpdate()
    {
        var agent = nma;
        if (agent == null || aicc == null || waypoint.Length == 0 || triggerHit) return;
        // Before its first path the agent reads 0 left to walk, which is not an arrival.
        if (aicc.Target == null || (!agent.HasPath && agent.LastPathResult == NavPathResult.Found)) return;
        // The agent halts a hair short of its stopping distance; that is an arrival too.
        if (agent.RemainingDistance > agent.StoppingDistance + ArrivalTolerance) return;
        triggerHit = true;
        Arrivals++;
        int last = waypoint.Length - 1;
        if (repeatWaypoints)
        {
            previousWaypoint = currentWaypoint;
            GoTo(currentWaypoint < last ? currentWaypoint + 1 : 0);
        }
        else if (currentWaypoint >= last)
        {
            aicc.Target = null;
            Enabled = false;
            var body = GetComponent<Rigidbody>();
            if (body != null) body.IsKinematic = true;
        }
        else
        {
            previousWaypoint = currentWaypoint;
            if (allowStop)
            {
                aicc.Target = Waypoint(stopWaypoint);
                Enabled = false;
            }
            else GoTo(currentWaypoint + 1);
        }
        // A countdown rather than a sequence: a patrol that goes round for ever makes no garbage.
        _arrivalWaitLeft = ArrivalWait;
    }

    float _arrivalWaitLeft;

    public override void Update()
    {
        if (_arrivalWaitLeft <= 0) return;
        _arrivalWaitLeft -= Time.DeltaTime;
        if (_arrivalWaitLeft <= 0) triggerHit = false;
    }

    void GoTo(int index)
    {
        currentWaypoint = index;
        if (aicc != null) aicc.Target = Waypoint(index);
    }

    public void isStop(bool value) => allowStop = value;
    public void SetStopPoint(int index) => stopWaypoint = index;
}
