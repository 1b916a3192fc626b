namespace ShadowErrands.Platform;

/// <summary>The game's named physics layers (0..31). Names are fixed content strings.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Left out of the default cast mask.</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>Markers the minimap camera sees.</summary>
    public const int Radar = 8;
    /// <summary>Markers the minimap camera does not see.</summary>
    public const int Invisible = 9;
    /// <summary>Props the follow camera does not pull in front of; thrown blades break on it.</summary>
    public const int IgnoreWallClipping = 10;
    /// <summary>Far scenery round a level (hills on the horizon): the minimap camera leaves it out.</summary>
    public const int Distant = 11;
    /// <summary>
    /// Layer 24: the player's sight volume and objects delivered into drop zones. It ignores itself,
    /// so the sight volume never reports delivered objects, and collides with everything else.
    /// </summary>
    public const int Sight = 24;

    public const int Count = 32;

    static readonly string[] Names = BuildNames();

    static string[] BuildNames()
    {
        var n = new string[Count];
        for (int i = 0; i < Count; i++) n[i] = "";
        n[Default] = "Default";
        n[IgnoreRaycast] = "IgnoreRaycast";
        n[Radar] = "Radar";
        n[Invisible] = "Invisible";
        n[IgnoreWallClipping] = "IgnoreWallClipping";
        n[Distant] = "Distant";
        n[Sight] = "Sight";
        return n;
    }

    /// <summary>Index of a named layer; a plain number ("24") is accepted too; -1 when unknown.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (Names[i] == name) return i;
        if (int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n < Count)
            return n;
        return -1;
    }

    /// <summary>Name of a layer, or "" for an unnamed or out-of-range one.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : "";

    public static bool IsValid(int layer) => (uint)layer < Count;
}

/// <summary>Bit masks of layers, as the casts take them.</summary>
public static class LayerMask
{
    public const int Everything = -1;
    public const int Nothing = 0;
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public static int Of(int layer) => Layers.IsValid(layer) ? 1 << layer : 0;

    public static int Of(int a, int b) => Of(a) | Of(b);

    public static bool Contains(int mask, int layer) => Layers.IsValid(layer) && (mask & (1 << layer)) != 0;

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) m |= Of(Layers.NameToLayer(n));
        return m;
    }

    public static int Except(int mask, int layer) => mask & ~Of(layer);
}

/// <summary>
/// Which layer pairs touch. A pair that does not collide neither pushes nor reports (contacts or
/// triggers). Symmetric; everything collides unless switched off.
/// </summary>
public sealed class LayerCollisionMatrix
{
    readonly uint[] _rows = new uint[Layers.Count];

    /// <summary>Bumped on every change, so the physics can drop pairs that no longer collide.</summary>
    public int Version { get; private set; }

    public LayerCollisionMatrix()
    {
        for (int i = 0; i < Layers.Count; i++) _rows[i] = uint.MaxValue;
        Set(Layers.Sight, Layers.Sight, false);
        Version = 0;
    }

    public bool Collides(int a, int b)
    {
        if (!Layers.IsValid(a) || !Layers.IsValid(b)) return false;
        return (_rows[a] & (1u << b)) != 0;
    }

    public void Set(int a, int b, bool collide)
    {
        if (!Layers.IsValid(a) || !Layers.IsValid(b)) return;
        if (Collides(a, b) == collide) return;
        if (collide) { _rows[a] |= 1u << b; _rows[b] |= 1u << a; }
        else { _rows[a] &= ~(1u << b); _rows[b] &= ~(1u << a); }
        Version++;
    }

    /// <summary>The layers that layer <paramref name="layer"/> collides with, as a mask.</summary>
    public int MaskFor(int layer) => Layers.IsValid(layer) ? unchecked((int)_rows[layer]) : 0;
}
