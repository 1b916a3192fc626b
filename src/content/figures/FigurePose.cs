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
    public readonly void ApplyTo(FigureRig rig) => ApplyTo(rig, this, true);

    /// <summary>
    /// Turns the rig's pivots to this pose, leaving alone the joints whose angles are those of
    /// <paramref name="last"/>, the pose applied before (most joints hold still from frame to frame).
    /// </summary>
    public readonly void ApplyTo(FigureRig rig, in FigurePose last, bool all = false)
    {
        if (all || Offset != last.Offset) rig.Pelvis.LocalPosition = rig.PelvisRest + Offset;
        if (all || BodyPitch != last.BodyPitch || BodyYaw != last.BodyYaw || BodyRoll != last.BodyRoll)
            rig.Pelvis.LocalRotation = MathX.Euler(BodyPitch, BodyYaw, BodyRoll);
        if (all || SpineLean != last.SpineLean || SpineTwist != last.SpineTwist || SpineSide != last.SpineSide)
            rig.Spine.LocalRotation = MathX.Euler(SpineLean, SpineTwist, SpineSide);
        if (all || HeadPitch != last.HeadPitch || HeadYaw != last.HeadYaw || HeadRoll != last.HeadRoll)
            rig.Head.LocalRotation = MathX.Euler(HeadPitch, HeadYaw, HeadRoll);
        // Left is +X: raising the left arm sideways turns it about +Z, the right one about -Z.
        if (all || ArmSwingL != last.ArmSwingL || ArmTwistL != last.ArmTwistL || ArmOutL != last.ArmOutL)
            rig.ShoulderL.LocalRotation = MathX.Euler(-ArmSwingL, ArmTwistL, ArmOutL);
        if (all || ArmSwingR != last.ArmSwingR || ArmTwistR != last.ArmTwistR || ArmOutR != last.ArmOutR)
            rig.ShoulderR.LocalRotation = MathX.Euler(-ArmSwingR, -ArmTwistR, -ArmOutR);
        if (all || ElbowL != last.ElbowL) rig.ElbowL.LocalRotation = MathX.Euler(-ElbowL, 0, 0);
        if (all || ElbowR != last.ElbowR) rig.ElbowR.LocalRotation = MathX.Euler(-ElbowR, 0, 0);
        if (all || LegSwingL != last.LegSwingL || LegOutL != last.LegOutL) rig.HipL.LocalRotation = MathX.Euler(-LegSwingL, 0, LegOutL);
        if (all || LegSwingR != last.LegSwingR || LegOutR != last.LegOutR) rig.HipR.LocalRotation = MathX.Euler(-LegSwingR, 0, -LegOutR);
        if (all || KneeL != last.KneeL) rig.KneeL.LocalRotation = MathX.Euler(KneeL, 0, 0);
        if (all || KneeR != last.KneeR) rig.KneeR.LocalRotation = MathX.Euler(KneeR, 0, 0);
        float footL = FootL + FootLevel * (KneeL - LegSwingL + BodyPitch), lastFootL = last.FootL + last.FootLevel * (last.KneeL - last.LegSwingL + last.BodyPitch);
        float footR = FootR + FootLevel * (KneeR - LegSwingR + BodyPitch), lastFootR = last.FootR + last.FootLevel * (last.KneeR - last.LegSwingR + last.BodyPitch);
        if (all || footL != lastFootL) rig.AnkleL.LocalRotation = MathX.Euler(-footL, 0, 0);
        if (all || footR != lastFootR) rig.AnkleR.LocalRotation = MathX.Euler(-footR, 0, 0);
    }
}
