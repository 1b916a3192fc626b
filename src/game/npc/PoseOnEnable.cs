using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>
/// Puts a character into a held pose (one of its start animations) when this object is switched
/// on: a trigger's enter list switches it on as the player arrives.
/// </summary>
public sealed class PoseOnEnable : Component
{
    public Animator? Target;
    public string State = "";
    /// <summary>Turn the character to face this point's flat direction as the pose begins; none keeps its heading.</summary>
    public Transform? FaceTowards;

    public bool Posed { get; private set; }

    public override void OnEnable()
    {
        if (Target == null || string.IsNullOrEmpty(State)) return;
        if (FaceTowards != null)
        {
            var t = Target.Owner.Transform;
            var d = FaceTowards.Position - t.Position;
            d.Y = 0;
            if (d.LengthSquared() > 1e-6f) t.Rotation = MathX.LookRotation(d, System.Numerics.Vector3.UnitY);
        }
        Target.SetBool(EnemyAI_Alternate.StartAnimParam, true);
        Target.Play(State);
        Posed = true;
    }
}
