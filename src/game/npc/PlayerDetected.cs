using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>
/// One vision volume of a watcher (a guard, a camera, a lookout). Front, camera and run-on-sight
/// volumes see the player along a clear line from the watcher's eye; rear volumes hear an upright
/// player inside them. What happens on sight depends on the kind.
/// </summary>
public sealed class PlayerDetected : Component, ITriggerStayHandler
{
    /// <summary>The eye, above the watcher's position.</summary>
    public const float EyeHeight = 1.3f;
    /// <summary>Where the line aims, above the player's position.</summary>
    public const float TargetHeight = 0.6f;
    public const int CameraFailDelay = 1;
    public const int RunOnSightFailDelay = 2;

    public Transform? parentEnemyObject;
    public VisionType visionType;
    public SceneObject? caughtText;
    public Transform? runOnSightTarget;
    public IPlayerCharacter? playerScript;
    public bool castLine;
    public RaycastHit hit;
    public Transform? _transform;

    /// <summary>
    /// The trigger is a box; when this is above 0 the volume is the flat sector of that radius and
    /// <see cref="SectorHalfAngle"/> inside it, apex at the watcher and opening along its facing.
    /// </summary>
    public float SectorRange;
    /// <summary>Half the opening of the sector, in degrees.</summary>
    public float SectorHalfAngle = 180f;
    /// <summary>What the line of sight can hit (trigger volumes never block it).</summary>
    public int LineMask = LayerMask.DefaultRaycastLayers;

    GameManager? _gm;
    Transform? _player;
    ThirdPersonController? _controller;
    EnemyAI_Alternate? _enemy;
    bool _enemyLooked;
    int _inside;

    /// <summary>The player is inside the volume and the line runs (or would, for a rear volume).</summary>
    public bool PlayerInside => _inside > 0;

    /// <summary>This volume has caught the player (since the last smoke bomb).</summary>
    public bool HasCaught { get; internal set; }

    /// <summary>The enemy that reacts, when the watcher is one.</summary>
    public EnemyAI_Alternate? Enemy
    {
        get
        {
            if (!_enemyLooked && parentEnemyObject != null)
            {
                _enemy = parentEnemyObject.Owner.GetComponent<EnemyAI_Alternate>();
                _enemyLooked = true;
            }
            return _enemy;
        }
    }

    public override void Start()
    {
        _transform = Transform;
        FindPlayer();
    }

    void FindPlayer()
    {
        if (_gm == null || _gm.IsDestroyed) _gm = World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
        var p = _gm?.player;
        if (p == null || !p.Alive) return;
        playerScript ??= p.GetComponent<IPlayerCharacter>();
        _player = p.Transform;
        _controller = playerScript?.Controller ?? p.GetComponent<ThirdPersonController>();
    }

    public override void OnDisable()
    {
        // Leaving reports reach us as we go; whatever is left over is stale.
        _inside = 0;
        castLine = false;
    }

    // Only the player's colliders matter to a vision volume.
    static readonly string[] PlayerTag = { Tags.Player };
    public override IReadOnlyList<string> TriggerReportTags => PlayerTag;

    public override void OnTriggerEnter(Collider other)
    {
        if (visionType == VisionType.RearVision || !other.Owner.CompareTag(Tags.Player)) return;
        _inside++;
        castLine = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (visionType == VisionType.RearVision || !other.Owner.CompareTag(Tags.Player)) return;
        // Several player colliders can be inside at once; the line stops with the last one out.
        if (_inside > 0) _inside--;
        if (_inside == 0) castLine = false;
    }

    public override void FixedUpdate()
    {
        if (!castLine || visionType == VisionType.RearVision) return;
        if (_player == null || !_player.Owner.Alive) FindPlayer();
        var watcher = parentEnemyObject;
        if (_player == null || watcher == null) return;

        var target = _player.Position + new Vector3(0, TargetHeight, 0);
        if (!InSector(watcher, target)) return;
        var eye = watcher.Position + new Vector3(0, EyeHeight, 0);
        if (!World.Physics.Linecast(eye, target, out hit, LineMask)) return;
        if (hit.Collider.Owner.CompareTag(Tags.Player)) AlertEnemy();
    }

    /// <summary>Whether a point lies within the flat sector in front of the watcher.</summary>
    public bool InSector(Transform watcher, Vector3 point)
    {
        if (SectorRange <= 0) return true;
        var d = point - watcher.Position;
        d.Y = 0;
        float dist2 = d.LengthSquared();
        if (dist2 > SectorRange * SectorRange) return false;
        if (SectorHalfAngle >= 180f || dist2 < 1e-8f) return true;
        var f = watcher.Forward;
        f.Y = 0;
        if (f.LengthSquared() < 1e-8f) return true;
        float cos = Vector3.Dot(Vector3.Normalize(f), d / MathF.Sqrt(dist2));
        return cos >= MathF.Cos(SectorHalfAngle * MathX.Deg2Rad);
    }

    public void OnTriggerStay(Collider other)
    {
        if (visionType != VisionType.RearVision) return;
        var o = other.Owner;
        if (!o.CompareTag(Tags.Player) || o.Name == ObjectNames.PoliceDisguise) return;
        var controller = _controller ?? o.GetComponentInParent<ThirdPersonController>();
        if (controller != null && controller.IsCrouching) return;
        HasCaught = true;
        Enemy?.PlayerDetected();
        DeactivateParent();
    }

    /// <summary>The watcher has a clear view of the player: react by kind.</summary>
    public void AlertEnemy()
    {
        switch (visionType)
        {
            case VisionType.FrontVision:
                HasCaught = true;
                Enemy?.PlayerDetected();
                DeactivateParent();
                break;
            case VisionType.Camera:
                if (!HasCaught) Manager?.Figures.Spotted();
                HasCaught = true;
                Manager?.LevelFailed_Direct(CameraFailDelay, FailReason.CameraSighting);
                caughtText?.SetActive(true);
                if (parentEnemyObject != null && parentEnemyObject.Owner.GetComponent<NavDriver>() != null)
                    Enemy?.PlayerDetected();
                DeactivateParent();
                break;
            case VisionType.RunOnSight:
                // Stays watching: every step with a clear line raises the alarm again.
                if (!HasCaught) Manager?.Figures.Spotted();
                HasCaught = true;
                Manager?.LevelFailed_Direct(RunOnSightFailDelay, FailReason.WatcherSighting);
                caughtText?.SetActive(true);
                Enemy?.RunToPoint(runOnSightTarget);
                break;
        }
    }

    GameManager? Manager
    {
        get
        {
            if (_gm == null || _gm.IsDestroyed) FindPlayer();
            return _gm;
        }
    }

    void DeactivateParent()
    {
        var parent = (_transform ?? Transform).Parent;
        if (parent != null) parent.Owner.SetActive(false);
        else Owner.SetActive(false);
    }
}
