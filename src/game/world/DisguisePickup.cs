using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>
/// A police uniform left lying about: the player walking over it puts it on. The player's body
/// collider then goes by the name rear vision volumes do not notice.
/// </summary>
public sealed class DisguisePickup : Component
{
    /// <summary>Calls made as the disguise goes on (dressing the figure).</summary>
    public SceneEvent PutOn = new();
    public bool Taken { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (Taken || other.IsTrigger || !other.Owner.CompareTag(Tags.Player)) return;
        Taken = true;
        other.Owner.Name = ObjectNames.PoliceDisguise;
        PutOn.Invoke();
        Owner.SetActive(false);
    }
}
