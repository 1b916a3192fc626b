using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Figures;

/// <summary>
/// The joints of a built figure and the renderers of each costume part. Joints are empty pivot
/// objects; the meshes hang below them, so posing only turns pivots. The parts are drawn together
/// as one mesh by <see cref="Skin"/> (on the figure's object). Names game code finds:
/// "RightForeArm" (carries the fist's trigger box; weapons sit below it), "RightHand" (the weapon
/// holder), "LeftHand", "CarryPoint" (in front of the chest), "Head".
/// </summary>
public sealed class FigureRig : Component
{
    /// <summary>
    /// The joints are null until Humanoid.Build fills them. Names ending in L lie on +X.
    /// </summary>
    public Transform Pelvis = null!, Spine = null!, Head = null!;
    public Transform ShoulderL = null!, ShoulderR = null!, ElbowL = null!, ElbowR = null!;
    public Transform HandL = null!, HandR = null!;
    public Transform HipL = null!, HipR = null!, KneeL = null!, KneeR = null!, AnkleL = null!, AnkleR = null!;
    public Transform CarryPoint = null!;
    /// <summary>The punching fist's trigger box on the right forearm.</summary>
    public BoxCollider Fist = null!;
    /// <summary>
    /// The pelvis pivot's local position as built, (0, 0.97, 0). It is a copy, so it keeps the
    /// standing height when the pelvis is moved.
    /// </summary>
    public Vector3 PelvisRest;

    internal readonly List<(FigurePart part, MeshRenderer renderer)> Parts = new();
    internal readonly List<(SceneObject piece, HatStyle? only)> HatPieces = new();
    /// <summary>Parent of the hair pieces, one child per <see cref="HairStyle"/>; one is shown.</summary>
    public Transform HairRoot = null!;
    public Costume Costume { get; private set; } = Costumes.Default;
    /// <summary>Draws every shown part in one go.</summary>
    public SkinnedMeshRenderer Skin = null!;

    /// <summary>Meshes shown (hidden hair pieces and hats do not count).</summary>
    public int MeshCount
    {
        get
        {
            // The body gives 17 meshes, the shown hair one or two and a hat up to two: long hair
            // under a sun hat makes 17 + 2 + 2 = 21. Renderer.Enabled is not looked at, so
            // SetVisible(false) leaves the count unchanged.
            int n = 0;
            foreach (var (_, r) in Parts) if (Shown(r.Owner)) n++;
            return n;
        }
    }

    /// <summary>
    /// Walks up from the object to the rig, since a hair mesh can be active itself while its
    /// style's pivot is switched off. The rig's own object is not tested, so switching off the
    /// whole figure does not change the answer.
    /// </summary>
    bool Shown(SceneObject o)
    {
        for (var t = o.Transform; t != null && t != Transform; t = t.Parent)
            if (!t.Owner.ActiveSelf) return false;
        return true;
    }

    /// <summary>
    /// Counts children, so anything else parented to HairRoot would be taken for a hair piece.
    /// </summary>
    public int HairCount => HairRoot.ChildCount;

    /// <summary>Number of the first hair piece shown; 0 when none is.</summary>
    public int ActiveHair
    {
        get
        {
            for (int i = 0; i < HairRoot.ChildCount; i++) if (HairRoot.GetChild(i).Owner.ActiveSelf) return i;
            return 0;
        }
    }

    /// <summary>
    /// An index outside the range, such as -1, hides all hair, and ActiveHair then reads 0.
    /// </summary>
    public void ShowHair(int index)
    {
        for (int i = 0; i < HairRoot.ChildCount; i++) HairRoot.GetChild(i).Owner.SetActive(i == index);
    }

    /// <summary>Recolours every part and puts on the costume's hair piece and hat.</summary>
    public void ApplyCostume(Costume costume)
    {
        Costume = costume;
        foreach (var (part, r) in Parts) r.Color = costume.ColorOf(part);
        // A null Hat hides every piece whatever HatKind says. Otherwise the crown shows with the
        // piece made for HatKind: a Cap gets crown and peak, while bobble and brim go off.
        foreach (var (piece, only) in HatPieces)
            piece.SetActive(costume.Hat != null && (only == null || only == costume.HatKind));
        ShapeCrown(costume.HatKind);
        // The cast picks a child by number, which relies on HairStyle values running 0, 1, 2 and
        // so on without gaps. It also replaces a piece chosen earlier through ShowHair.
        ShowHair((int)costume.HairCut);
    }

    /// <summary>
    /// One crown mesh serves all hats, so its position and size are set again for each kind. The
    /// default case repeats the values used in Hat, which undoes a beanie or sun hat shape when the
    /// next costume has another kind.
    /// </summary>
    void ShapeCrown(HatStyle kind)
    {
        var crown = HatPieces.Count > 0 ? HatPieces[0].piece.Transform : null;
        if (crown == null) return;
        (crown.LocalPosition, crown.LocalScale) = kind switch
        {
            HatStyle.Beanie => (new Vector3(0, 0.285f, -0.01f), new Vector3(0.285f, 0.15f, 0.285f)),
            HatStyle.SunHat => (new Vector3(0, 0.31f, -0.01f), new Vector3(0.25f, 0.1f, 0.25f)),
            _ => (new Vector3(0, 0.29f, 0), new Vector3(0.29f, 0.09f, 0.29f)),
        };
    }

    /// <summary>
    /// Turns renderers off instead of deactivating objects, so the pivots, the fist trigger and the
    /// choice of hair and hat stay as they are.
    /// </summary>
    public void SetVisible(bool visible)
    {
        foreach (var (_, r) in Parts) r.Enabled = visible;
    }
}

/// <summary>
/// Builds a low-poly person from primitives: about 20 meshes shown, 1.75 m tall with the feet at the
/// object's origin, facing +Z.
/// </summary>
public static class Humanoid
{
    // Lengths in metres.
    public const float HipHeight = 0.91f, ThighLength = 0.44f, ShinLength = 0.42f;
    public const float UpperArmLength = 0.29f, ForeArmLength = 0.26f, TorsoHeight = 0.45f;

    /// <summary>A figure object named "Figure" under <paramref name="parent"/>, dressed in <paramref name="costume"/>.</summary>
    public static FigureRig Build(World world, SceneObject parent, Costume costume)
    {
        var root = world.CreateObject("Figure", parent);
        var rig = root.AddComponent<FigureRig>();
        rig.Skin = root.AddComponent<SkinnedMeshRenderer>();

        var pelvis = Pivot(world, root, "Hips", new Vector3(0, HipHeight + 0.06f, 0));
        rig.Pelvis = pelvis.Transform;
        rig.PelvisRest = pelvis.Transform.LocalPosition;
        Mesh(world, rig, pelvis, "HipsMesh", FigurePart.Pelvis, PrimitiveShape.Box, new Vector3(0, -0.02f, 0), new Vector3(0.33f, 0.2f, 0.2f));

        var spine = Pivot(world, pelvis, "Spine", new Vector3(0, 0.06f, 0));
        rig.Spine = spine.Transform;
        var torso = Mesh(world, rig, spine, "Torso", FigurePart.Torso, PrimitiveShape.Box, new Vector3(0, TorsoHeight / 2, 0), new Vector3(0.38f, TorsoHeight, 0.22f));
        // Where the sun casts no shadow picture (Low quality), a soft patch keeps the figure on the ground.
        root.AddComponent(new BlobShadow { HalfSize = new Vector2(0.5f, 0.42f), ShownWith = torso.GetComponent<MeshRenderer>() });

        var head = Pivot(world, spine, "Head", new Vector3(0, TorsoHeight + 0.03f, 0));
        rig.Head = head.Transform;
        Mesh(world, rig, head, "HeadMesh", FigurePart.Head, PrimitiveShape.Sphere, new Vector3(0, 0.14f, 0.01f), new Vector3(0.25f, 0.28f, 0.26f));
        Hair(world, rig, head);
        Mesh(world, rig, head, "EyeL", FigurePart.Eyes, PrimitiveShape.Sphere, new Vector3(0.05f, 0.15f, 0.12f), new Vector3(0.04f, 0.05f, 0.03f));
        Mesh(world, rig, head, "EyeR", FigurePart.Eyes, PrimitiveShape.Sphere, new Vector3(-0.05f, 0.15f, 0.12f), new Vector3(0.04f, 0.05f, 0.03f));
        Hat(world, rig, head);

        // Left is +X: the engine's right is -X.
        Arm(world, rig, spine, left: true);
        Arm(world, rig, spine, left: false);
        Leg(world, rig, pelvis, left: true);
        Leg(world, rig, pelvis, left: false);

        var carry = world.CreateObject("CarryPoint", spine);
        carry.Transform.LocalPosition = new Vector3(0, 0.2f, 0.36f);
        rig.CarryPoint = carry.Transform;

        rig.ApplyCostume(costume);
        return rig;
    }

    /// <summary>One child of "Hair" per <see cref="HairStyle"/>, in its order.</summary>
    static void Hair(World w, FigureRig rig, SceneObject head)
    {
        var root = Pivot(w, head, "Hair", Vector3.Zero);
        rig.HairRoot = root.Transform;
        var crop = (new Vector3(0, 0.185f, -0.015f), new Vector3(0.26f, 0.19f, 0.264f));
        var mop = (new Vector3(0, 0.205f, -0.025f), new Vector3(0.29f, 0.215f, 0.29f));
        foreach (var style in Enum.GetValues<HairStyle>())
        {
            // Each style gets its own pivot, so that its cap and extra mesh are switched together.
            var piece = Pivot(w, root, "Hair" + (int)style, Vector3.Zero);
            // Mop and Long share the fuller cap and the others take the close one, except Mohawk,
            // which has a crest and no cap. A style without a case below is its cap alone.
            var (capAt, capSize) = style is HairStyle.Mop or HairStyle.Long ? mop : crop;
            if (style != HairStyle.Mohawk) Mesh(w, rig, piece, "Cap", FigurePart.Hair, PrimitiveShape.Sphere, capAt, capSize);
            switch (style)
            {
                case HairStyle.Long:
                    Mesh(w, rig, piece, "Back", FigurePart.Hair, PrimitiveShape.Box, new Vector3(0, 0.07f, -0.1f), new Vector3(0.27f, 0.3f, 0.1f));
                    break;
                case HairStyle.Bun:
                    Mesh(w, rig, piece, "Bun", FigurePart.Hair, PrimitiveShape.Sphere, new Vector3(0, 0.3f, -0.09f), new Vector3(0.14f, 0.14f, 0.14f));
                    break;
                case HairStyle.Ponytail:
                    Mesh(w, rig, piece, "Tail", FigurePart.Hair, PrimitiveShape.Capsule, new Vector3(0, 0.1f, -0.17f), new Vector3(0.075f, 0.12f, 0.075f));
                    break;
                case HairStyle.Mohawk:
                    Mesh(w, rig, piece, "Crest", FigurePart.Hair, PrimitiveShape.Box, new Vector3(0, 0.265f, -0.02f), new Vector3(0.06f, 0.11f, 0.27f));
                    break;
            }
            piece.SetActive(style == HairStyle.Mop);
        }
    }

    /// <summary>The crown "Hat" first, then the pieces of one kind of hat each.</summary>
    static void Hat(World w, FigureRig rig, SceneObject head)
    {
        rig.HatPieces.Add((Mesh(w, rig, head, "Hat", FigurePart.Hat, PrimitiveShape.Cylinder, new Vector3(0, 0.29f, 0), new Vector3(0.29f, 0.09f, 0.29f)), null));
        rig.HatPieces.Add((Mesh(w, rig, head, "HatPeak", FigurePart.Hat, PrimitiveShape.Box, new Vector3(0, 0.26f, 0.16f), new Vector3(0.24f, 0.025f, 0.14f)), HatStyle.Cap));
        rig.HatPieces.Add((Mesh(w, rig, head, "HatBobble", FigurePart.Hat, PrimitiveShape.Sphere, new Vector3(0, 0.38f, -0.01f), new Vector3(0.09f, 0.09f, 0.09f)), HatStyle.Beanie));
        rig.HatPieces.Add((Mesh(w, rig, head, "HatBrim", FigurePart.Hat, PrimitiveShape.Cylinder, new Vector3(0, 0.265f, -0.01f), new Vector3(0.52f, 0.022f, 0.52f)), HatStyle.SunHat));
    }

    /// <summary>
    /// Chains shoulder, elbow and hand down -Y, so an unturned arm hangs straight: the shoulder is
    /// 0.45 - 0.06 = 0.39 above the spine pivot, the elbow at 0.10 and the hand at -0.18. Each limb
    /// mesh is centred half its length below its pivot, so turning the pivot swings the limb from
    /// its upper end.
    /// </summary>
    static void Arm(World w, FigureRig rig, SceneObject spine, bool left)
    {
        float x = left ? 0.245f : -0.245f;
        string side = left ? "Left" : "Right";
        var shoulder = Pivot(w, spine, side + "Arm", new Vector3(x, TorsoHeight - 0.06f, 0));
        Mesh(w, rig, shoulder, side + "UpperArmMesh", FigurePart.UpperArms, PrimitiveShape.Capsule,
            new Vector3(0, -UpperArmLength / 2, 0), new Vector3(0.11f, UpperArmLength / 2 + 0.02f, 0.11f));
        var elbow = Pivot(w, shoulder, side + "ForeArm", new Vector3(0, -UpperArmLength, 0));
        Mesh(w, rig, elbow, side + "ForeArmMesh", FigurePart.LowerArms, PrimitiveShape.Capsule,
            new Vector3(0, -ForeArmLength / 2, 0), new Vector3(0.095f, ForeArmLength / 2 + 0.015f, 0.095f));
        var hand = Pivot(w, elbow, side + "Hand", new Vector3(0, -ForeArmLength - 0.02f, 0));
        Mesh(w, rig, hand, side + "HandMesh", FigurePart.Hands, PrimitiveShape.Sphere, new Vector3(0, -0.03f, 0.005f), new Vector3(0.1f, 0.11f, 0.1f));
        if (left) { rig.ShoulderL = shoulder.Transform; rig.ElbowL = elbow.Transform; rig.HandL = hand.Transform; }
        else
        {
            rig.ShoulderR = shoulder.Transform; rig.ElbowR = elbow.Transform; rig.HandR = hand.Transform;
            // The fist: a trigger box around the right hand, on the forearm as game code expects.
            rig.Fist = elbow.AddComponent(new BoxCollider
            {
                IsTrigger = true,
                Center = new Vector3(0, -ForeArmLength - 0.04f, 0),
                Size = new Vector3(0.14f, 0.16f, 0.14f),
            });
        }
    }

    /// <summary>
    /// The -0.06 cancels the 0.06 that Build adds to the pelvis, leaving the hip joint at
    /// HipHeight. The knee is then at 0.91 - 0.44 = 0.47 and the ankle at 0.47 - 0.42 = 0.05 above
    /// the origin, so a new leg length needs a matching HipHeight to keep the feet on the ground.
    /// </summary>
    static void Leg(World w, FigureRig rig, SceneObject pelvis, bool left)
    {
        float x = left ? 0.095f : -0.095f;
        string side = left ? "Left" : "Right";
        var hip = Pivot(w, pelvis, side + "UpLeg", new Vector3(x, -0.06f, 0));
        Mesh(w, rig, hip, side + "ThighMesh", FigurePart.Thighs, PrimitiveShape.Capsule,
            new Vector3(0, -ThighLength / 2, 0), new Vector3(0.155f, ThighLength / 2 + 0.03f, 0.155f));
        var knee = Pivot(w, hip, side + "Leg", new Vector3(0, -ThighLength, 0));
        Mesh(w, rig, knee, side + "ShinMesh", FigurePart.Shins, PrimitiveShape.Capsule,
            new Vector3(0, -ShinLength / 2, 0), new Vector3(0.12f, ShinLength / 2 + 0.02f, 0.12f));
        var ankle = Pivot(w, knee, side + "Foot", new Vector3(0, -ShinLength, 0));
        Mesh(w, rig, ankle, side + "FootMesh", FigurePart.Feet, PrimitiveShape.Box, new Vector3(0, -0.015f, 0.045f), new Vector3(0.11f, 0.08f, 0.25f));
        if (left) { rig.HipL = hip.Transform; rig.KneeL = knee.Transform; rig.AnkleL = ankle.Transform; }
        else { rig.HipR = hip.Transform; rig.KneeR = knee.Transform; rig.AnkleR = ankle.Transform; }
    }

    /// <summary>
    /// Sets no scale, unlike Mesh, so objects hung below a pivot are not stretched.
    /// </summary>
    static SceneObject Pivot(World w, SceneObject parent, string name, Vector3 local)
    {
        var o = w.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        return o;
    }

    static SceneObject Mesh(World w, FigureRig rig, SceneObject parent, string name, FigurePart part, PrimitiveShape shape, Vector3 local, Vector3 scale)
    {
        var o = w.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent(new MeshRenderer(shape, Color.White));
        rig.Parts.Add((part, r));
        rig.Skin.Add(r);
        return o;
    }
}
