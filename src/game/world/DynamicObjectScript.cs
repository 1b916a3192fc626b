using System.Collections;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>
/// An object the player can pick up and carry (its name holds "D_"). When it lands after being put
/// down it stays where it fell, or, if it must not be dropped, shows its drop effect and fires its
/// drop events; a landing inside a drop zone is a delivery, not a drop.
/// </summary>
public sealed class DynamicObjectScript : Component, ICarriable
{
    public enum ObjectHeightLevel { GroundLevel = 0, WaistLevel = 1 }

    public sealed class TriggerEvents : SceneEvent { }

    public const string DropEventsSequence = "OnDropEvents_Delay";
    public const float DropEventsDelay = 2f;

    public ObjectHeightLevel HeightLevel;
    public bool isOnDropZone { get; set; }
    public bool isPlayerNearDropZone { get; set; }
    public bool isPicked { get; set; }
    public bool DoNotDrop;
    public bool isBaby { get; set; }
    public CarryHold? Hold { get; set; }
    /// <summary>Template of the effect shown when a must-not-drop object lands.</summary>
    public Func<World, SceneObject>? DropParticle;
    public AudioClip? DropAudio;
    public TriggerEvents OnPickedEvents = new();
    public TriggerEvents OnDropEvents = new();

    /// <summary>Layer the object had before a drop zone moved it to the delivered layer.</summary>
    public int LayerBeforeZone { get; set; } = -1;
    /// <summary>Landings on the environment since it was last picked up that counted as a drop.</summary>
    public int DropsReported { get; private set; }

    bool _dropReported;
    AudioSource? _dropSound;

    public bool PickedFromWaist => HeightLevel == ObjectHeightLevel.WaistLevel;

    public void Picked()
    {
        _dropReported = false;
        OnPickedEvents.Invoke();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!isPicked || isOnDropZone) return;
        if (collision.Collider.Owner.Tag != Tags.EnvironmentObject) return;
        // Where it lands decides, not where the player stood when letting go.
        if (InsideADropZone()) return;
        if (DoNotDrop)
        {
            // Once per drop: later bounces of the same drop add nothing.
            if (_dropReported) return;
            _dropReported = true;
            DropsReported++;
            var body = GetComponent<Rigidbody>();
            if (body != null)
            {
                body.Drag = 0;
                body.AngularDrag = 0;
            }
            if (DropParticle != null)
            {
                var fx = World.Instantiate(DropParticle, Transform.Position);
                fx.Transform.SetParent(Transform, true);
                fx.SetActive(true);
            }
            if (DropAudio != null)
            {
                _dropSound ??= Owner.AddComponent(new AudioSource { PlayOnAwake = false, Spatial = true });
                _dropSound.PlayOneShot(DropAudio);
            }
        }
        else
        {
            isPicked = false;
            var body = GetComponent<Rigidbody>();
            if (body != null) body.IsKinematic = true;
        }
        StartSequence(DropEventsSequence, DropEventsAfterDelay());
    }

    IEnumerator DropEventsAfterDelay()
    {
        yield return Wait.Seconds(DropEventsDelay);
        OnDropEvents.Invoke();
    }

    bool InsideADropZone()
    {
        var p = Transform.Position;
        foreach (var zone in World.FindObjectsOfType<DynamicObjectsZone>())
            if (zone.IsActiveAndEnabled && zone.Contains(p)) return true;
        return false;
    }
}
