using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>
/// Poses a house's windows and garage door at a fraction of their opening clips. The parts are
/// looked up once by clip name among the house's own clip players; changing a fraction (from a
/// level's events or a tween) moves the part on the next frame.
/// </summary>
public sealed class ControlHouse : Component
{
    public const string Bedroom2WindowClip = "Bedroom2WindowUp", Bedroom3WindowClip = "Bedroom3WindowUp",
        Bathroom1WindowClip = "Bathroom1WindowUp", GarageDoorClip = "GarageDoorUp";

    public SceneObject? Bedroom2WindowObj;
    public bool Bedroom2WindowScan = true;
    public float Bedroom2Window;

    public SceneObject? Bedroom3WindowObj;
    public bool Bedroom3WindowScan = true;
    public float Bedroom3Window;

    public SceneObject? Bathroom1WindowObj;
    public bool Bathroom1WindowScan = true;
    public float Bathroom1Window;

    public SceneObject? GarageDoorObj;
    public bool GarageDoorScan = true;
    public float GarageDoor;

    public override void Update()
    {
        if (Bedroom2WindowScan) { Bedroom2WindowScan = false; Bedroom2WindowObj = ScanWindows(Bedroom2WindowClip); }
        if (Bedroom3WindowScan) { Bedroom3WindowScan = false; Bedroom3WindowObj = ScanWindows(Bedroom3WindowClip); }
        if (Bathroom1WindowScan) { Bathroom1WindowScan = false; Bathroom1WindowObj = ScanWindows(Bathroom1WindowClip); }
        if (GarageDoorScan) { GarageDoorScan = false; GarageDoorObj = ScanWindows(GarageDoorClip); }

        SetAnimation(Bedroom2WindowObj, Bedroom2WindowClip, Bedroom2Window);
        SetAnimation(Bedroom3WindowObj, Bedroom3WindowClip, Bedroom3Window);
        SetAnimation(Bathroom1WindowObj, Bathroom1WindowClip, Bathroom1Window);
        SetAnimation(GarageDoorObj, GarageDoorClip, GarageDoor);
    }

    /// <summary>
    /// The object of this house whose clip player has a clip of that name, or none. Only the
    /// house's own parts are looked at, and none is set playing: a sampled pose is all a part needs,
    /// and other houses' clips are theirs to run.
    /// </summary>
    public SceneObject? ScanWindows(string LookFor)
    {
        foreach (var player in Owner.GetComponentsInChildren<ClipPlayer>(true))
            if (player.FindClip(LookFor) != null) return player.Owner;
        return null;
    }

    /// <summary>Poses <paramref name="Obj"/> at the fraction <paramref name="Count"/> (0 … 1) of its clip.</summary>
    public void SetAnimation(SceneObject? Obj, string Anim, float Count)
    {
        if (Obj == null || Obj.IsDestroyed) return;
        Obj.GetComponent<ClipPlayer>()?.SampleFraction(Anim, float.IsFinite(Count) ? Count : 0f);
    }
}
