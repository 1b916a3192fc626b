using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>Cash lying in the street: the player touches it and it is added to the level's cash.</summary>
public sealed class MoneyScript : Component
{
    public float amount;
    public GameManager? gm;

    bool _taken;

    public bool Taken => _taken;

    public override void Start() => gm = World.Find(GameManager.ObjectName)?.GetComponent<GameManager>();

    public override void OnTriggerEnter(Collider other)
    {
        if (_taken || gm == null || !other.Owner.CompareTag(Tags.Player)) return;
        // Refused at the ceiling: it stays for later rather than vanishing with the cash.
        if (!gm.CanAddCash) return;
        _taken = true;
        gm.AddCash(amount);
        var tmp = new List<Renderer>();
        Owner.GetComponentsInChildren(tmp, true);
        foreach (var r in tmp) r.Enabled = false;
        var col = GetComponent<Collider>() ?? GetComponentInParent<Collider>();
        if (col != null) col.Enabled = false;
        Destroy(Owner, 2f);
    }
}
