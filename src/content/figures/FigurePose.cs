using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Figures;

/// <summary>
/// A whole-body pose in readable terms (degrees): swings are forward-positive, "out" raises a limb
/// sideways, knees and elbows bend positive, pitch leans forward. Swings are relative to the parent:
/// leaning the body forward by some degrees swings hanging legs and arms back by as many. Feet keep level with the ground
/// unless <see cref="FootLevel"/> is lowered. All fields blend linearly.
/// </summary>
public struct FigurePose
{
    public Vector3 Offset;
    public float BodyPitch, BodyYaw, BodyRoll;
    public float SpineLean, SpineTwist, SpineSide;
    public float HeadPitch, HeadYaw, HeadRoll;
    public float ArmSwingL, ArmOutL, ArmTwistL, ElbowL;
    public float ArmSwingR, ArmOutR, ArmTwistR, ElbowR;
    public float LegSwingL, LegOutL, KneeL, FootL;
    public float LegSwingR, LegOutR, KneeR, FootR;
    public float FootLevel;

    /// <summary>Standing at ease.</summary>
    public static FigurePose Stand => new()
    {
        ArmOutL = 7, ArmOutR = 7, ElbowL = 10, ElbowR = 10, ArmSwingL = 2, ArmSwingR = 2,
        KneeL = 2, KneeR = 2, FootLevel = 1,
    };

    public static void Lerp(ref FigurePose a, in FigurePose b, float t)
    {
        if (t <= 0) return;
        if (t >= 1) { a = b; return; }
        a.Offset += (b.Offset - a.Offset) * t;
        a.BodyPitch += (b.BodyPitch - a.BodyPitch) * t;
        a.BodyYaw += (b.BodyYaw - a.BodyYaw) * t;
        a.BodyRoll += (b.BodyRoll - a.BodyRoll) * t;
        a.SpineLean += (b.SpineLean - a.SpineLean) * t;
        a.SpineTwist += (b.SpineTwist - a.SpineTwist) * t;
        a.SpineSide += (b.SpineSide - a.SpineSide) * t;
        a.HeadPitch += (b.HeadPitch - a.HeadPitch) * t;
        a.HeadYaw += (b.HeadYaw - a.HeadYaw) * t;
        a.HeadRoll += (b.HeadRoll - a.HeadRoll) * t;
        LerpArms(ref a, in b, t);
        a.LegSwingL += (b.LegSwingL - a.LegSwingL) * t;
        a.LegOutL += (b.LegOutL - a.LegOutL) * t;
        a.KneeL += (b.KneeL - a.KneeL) * t;
        a.FootL += (b.FootL - a.FootL) * t;
        a.LegSwingR += (b.LegSwingR - a.LegSwingR) * t;
        a.LegOutR += (b.LegOutR - a.LegOutR) * t;
        a.KneeR += (b.KneeR - a.KneeR) * t;
        a.FootR += (b.FootR - a.FootR) * t;
        a.FootLevel += (b.FootLevel - a.FootLevel) * t;
    }

    /// <summary>Only the arms of <paramref name="b"/>, blended in by <paramref name="t"/>.</summary>
    public static void LerpArms(ref FigurePose a, in FigurePose b, float t)
    {
        if (t <= 0) return;
        t = MathF.Min(1, t);
        a.ArmSwingL += (b.ArmSwingL - a.ArmSwingL) * t;
        a.ArmOutL += (b.ArmOutL - a.ArmOutL) * t;
        a.ArmTwistL += (b.ArmTwistL - a.ArmTwistL) * t;
        a.ElbowL += (b.ElbowL - a.ElbowL) * t;
        a.ArmSwingR += (b.ArmSwingR - a.ArmSwingR) * t;
        a.ArmOutR += (b.ArmOutR - a.ArmOutR) * t;
        a.ArmTwistR += (b.ArmTwistR - a.ArmTwistR) * t;
        a.ElbowR += (b.ElbowR - a.ElbowR) * t;
    }

    /// <summary>Turns the rig's pivots to this pose.</summary>
    public readonly void ApplyTo(FigureRig rig)
    {
        rig.Pelvis.LocalPosition = rig.PelvisRest + Offset;
        rig.Pelvis.LocalRotation = MathX.Euler(BodyPitch, BodyYaw, BodyRoll);
        rig.Spine.LocalRotation = MathX.Euler(SpineLean, SpineTwist, SpineSide);
        rig.Head.LocalRotation = MathX.Euler(HeadPitch, HeadYaw, HeadRoll);
        // Left is +X: raising the left arm sideways turns it about +Z, the right one about -Z.
        rig.ShoulderL.LocalRotation = MathX.Euler(-ArmSwingL, ArmTwistL, ArmOutL);
        rig.ShoulderR.LocalRotation = MathX.Euler(-ArmSwingR, -ArmTwistR, -ArmOutR);
        rig.ElbowL.LocalRotation = MathX.Euler(-ElbowL, 0, 0);
        rig.ElbowR.LocalRotation = MathX.Euler(-ElbowR, 0, 0);
        rig.HipL.LocalRotation = MathX.Euler(-LegSwingL, 0, LegOutL);
        rig.HipR.LocalRotation = MathX.Euler(-LegSwingR, 0, -LegOutR);
        rig.KneeL.LocalRotation = MathX.Euler(KneeL, 0, 0);
        rig.KneeR.LocalRotation = MathX.Euler(KneeR, 0, 0);
        rig.AnkleL.LocalRotation = MathX.Euler(-(FootL + FootLevel * (KneeL - LegSwingL + BodyPitch)), 0, 0);
        rig.AnkleR.LocalRotation = MathX.Euler(-(FootR + FootLevel * (KneeR - LegSwingR + BodyPitch)), 0, 0);
    }
}
