/*
 * Computes joint angles by formula for each animator state. LateUpdate drives it all: it advances
 * the clock and the cycle phases, has Evaluate build the current state's pose and, during a
 * cross-fade, the outgoing one, mixes the two, runs Overlays and lets FigurePose turn the joints.
 * Evaluate finds the motion through Of and MotionOf and calls a pose method, which shapes its
 * movement from Ease and Bell windows over the state's time t or from sines of the clock. Pose
 * methods start from FigurePose.Stand or write over values set just before, so the order of calls
 * within a case matters. The fall direction is remembered from one state to a later one.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Figures;

/// <summary>What a state looks like on a figure.</summary>
public enum Motion
{
    /// <summary>
    /// A new value also needs a state name in ByName and a case in Evaluate; without a case the
    /// figure would stay in the Stand pose that Evaluate is handed. None and Recoil have no base
    /// pose of their own and share the walking case.
    /// </summary>
    None, Locomotion, Crouch, MeleeAttack, PunchA, PunchB, SwingA, SwingB,
    AimPistol, PistolFire, RifleFire, ThrowOverhand, ThrowLob,
    GiveKnockOut, GiveCounter1, GiveCounter2, TakeKnockOut, TakeCounter1, TakeCounter2,
    PickFromTable, PickFromGround, PickObjectsFromGround, PullOnKnees, PullOnFeet, DigAndPlant, PlantOnKnees, WaterGround, WorkAtTable,
    CratePickGround, CratePickWaist, Carry, Dead, GetUp, GetHit, Alert,
    IdleWatch, Sit, Talk, Lean, FightStance, Row, Recoil, Idle,
}

/// <summary>
/// Poses a <see cref="FigureRig"/> every frame from its animator: the base layer's state (and the
/// one fading out, blended by the cross-fade), the speed parameter for walk and run cycles, and
/// overlays for swimming ("Swim"), holding an item ("Pick"), being airborne ("IsGrounded") and the
/// hit recoil of the reaction layer. Allocates nothing per frame.
/// </summary>
public sealed class FigurePoser : Component
{
    /// <summary>
    /// Keys are matched by exact case, so "GetUp" and "getup" are separate entries that lead to the
    /// same motion. A misspelt state name raises no error; it comes out of MotionOf as Locomotion.
    /// </summary>
    static readonly Dictionary<string, Motion> ByName = new(StringComparer.Ordinal)
    {
        ["Free Movement"] = Motion.Locomotion, ["Locomotion"] = Motion.Locomotion, ["Free Crouch"] = Motion.Crouch,
        ["AttackB"] = Motion.MeleeAttack, ["PunchA"] = Motion.PunchA, ["PunchB"] = Motion.PunchB,
        ["SwingA"] = Motion.SwingA, ["SwingB"] = Motion.SwingB,
        ["Aim"] = Motion.AimPistol, ["Fire"] = Motion.PistolFire, ["AutoRifle"] = Motion.RifleFire,
        ["ThrowBlade"] = Motion.ThrowOverhand, ["ThrowGrenade"] = Motion.ThrowLob,
        ["KnockOutAnim3"] = Motion.GiveKnockOut, ["CounterKnockOutAnim1"] = Motion.GiveCounter1, ["CounterKnockOut2Anim1"] = Motion.GiveCounter2,
        ["GetKnockOutAnim1"] = Motion.TakeKnockOut, ["GetCounterKnockOutAnim1"] = Motion.TakeCounter1, ["GetCounterKnockOut2Anim1"] = Motion.TakeCounter2,
        ["PickFromTable"] = Motion.PickFromTable, ["PickFromGround"] = Motion.PickFromGround, ["PickObjectsFromGround"] = Motion.PickObjectsFromGround,
        ["PullOnKnees"] = Motion.PullOnKnees, ["PullOnFeet"] = Motion.PullOnFeet, ["DigAndPlantOnKnees"] = Motion.DigAndPlant,
        ["PlantOnKnees"] = Motion.PlantOnKnees, ["WaterGround"] = Motion.WaterGround, ["WorkingOnTable"] = Motion.WorkAtTable,
        ["PickCrateGround"] = Motion.CratePickGround, ["PickCrateWaist"] = Motion.CratePickWaist, ["Carrying"] = Motion.Carry,
        ["Dead"] = Motion.Dead, ["GetUp"] = Motion.GetUp, ["GetHit"] = Motion.GetHit, ["Alert"] = Motion.Alert,
        ["Idle"] = Motion.Idle, ["IdleWatch"] = Motion.IdleWatch, ["Sit"] = Motion.Sit, ["Talk"] = Motion.Talk, ["Lean"] = Motion.Lean,
        ["FightStance"] = Motion.FightStance, ["Row"] = Motion.Row,
        ["lie"] = Motion.Dead, ["getup"] = Motion.GetUp, ["yawn"] = Motion.Alert,
        ["HitRecoil"] = Motion.Recoil, ["HitReaction"] = Motion.Recoil, ["None"] = Motion.None,
    };

    /// <summary>The motion a state name stands for; unknown names walk.</summary>
    public static Motion MotionOf(string stateName) => ByName.TryGetValue(stateName, out var m) ? m : Motion.Locomotion;

    /// <summary>
    /// Filled by Of when a state is first met, so the name is looked up once per state instead of
    /// on each frame. Bind empties it when the animator changes.
    /// </summary>
    readonly Dictionary<AnimatorState, Motion> _cache = new();
    Animator? _bound;
    /// <summary>
    /// HasParameter answers taken in Bind. They guard the reads of optional parameters, so a
    /// controller without "Swim" or "Cradle" goes without that overlay or arm pose.
    /// </summary>
    bool _hasSpeed, _hasSwim, _hasPick, _hasGrounded, _hasCrate, _hasCradle;
    /// <summary>
    /// The two phases are angles in radians kept below one turn. _clock is running time, scaled by
    /// the animator's speed, behind breathing, swaying and struggling. _airTime counts time off the
    /// ground, and the two weights run from 0 to 1.
    /// </summary>
    float _phase, _rowPhase, _clock, _airTime, _airWeight, _pickWeight;
    /// <summary>
    /// Counted from 1, and 1 (the right punch) until LatchAttack stores another. Attack wraps
    /// larger numbers, so 6 plays the same move as 1.
    /// </summary>
    int _attackVariant = 1;

    public FigureRig? Rig { get; set; }
    public Animator? Animator { get; set; }
    /// <summary>Float parameter for the gait: 0 standing, 0.5 full walk, 1 full run.</summary>
    public string SpeedParameter { get; set; } = ThirdPersonController.InputMagnitudeParameter;
    /// <summary>Pelvis drop while swimming, for water whose surface is at the feet.</summary>
    public float SwimDepth { get; set; } = 0.9f;

    /// <summary>The last pose applied.</summary>
    public FigurePose Current;
    /// <summary>
    /// False until a pose has gone onto a rig. Before that Current describes nothing the joints
    /// were set to, and a new angle that happened to equal its zero would be skipped.
    /// </summary>
    bool _applied;
    /// <summary>
    /// The rig that Current was applied to. Another rig may have its joints anywhere, so a mismatch
    /// makes ApplyTo write them all.
    /// </summary>
    FigureRig? _appliedTo;

    /// <summary>Remembers which melee attack started (the game clears the number as the state begins).</summary>
    public void LatchAttack(int id) { if (id > 0) _attackVariant = id; }
    public int AttackVariant => _attackVariant;

    /// <summary>
    /// Looks up just what was not assigned beforehand. If either search finds nothing, LateUpdate
    /// returns early and the figure is not posed until the property is set.
    /// </summary>
    public override void Start()
    {
        Rig ??= GetComponentInChildren<FigureRig>(true);
        Animator ??= GetComponent<Animator>();
    }

    /// <summary>
    /// Called from LateUpdate when the animator is not the one bound before. SpeedParameter is
    /// checked here, so set it before the first LateUpdate; a later change of name keeps the old
    /// _hasSpeed until another animator is bound.
    /// </summary>
    void Bind(Animator a)
    {
        _bound = a;
        _cache.Clear();
        _hasSpeed = a.HasParameter(SpeedParameter);
        _hasSwim = a.HasParameter("Swim");
        _hasPick = a.HasParameter("Pick");
        _hasGrounded = a.HasParameter(ThirdPersonController.IsGroundedParameter);
        _hasCrate = a.HasParameter("PickCrate");
        _hasCradle = a.HasParameter("Cradle");
    }

    Motion Of(AnimatorState s)
    {
        if (_cache.TryGetValue(s, out var m)) return m;
        m = MotionOf(s.Name);
        _cache[s] = m;
        return m;
    }

    public override void LateUpdate()
    {
        var rig = Rig;
        var a = Animator;
        // Skips the frame as a whole: clocks and fades stand still as well, and the joints keep
        // their last angles.
        if (rig == null || a == null || a.IsDestroyed || a.Controller == null) return;
        if (_bound != a) Bind(a);
        // Scaling by the animator's speed means that speed 0 freezes gait, breathing and overlay
        // fades together. A negative speed counts as 0, so the phases do not run backwards.
        float dt = Time.DeltaTime * MathF.Max(0, a.Speed);
        _clock += dt;

        // raw keeps its sign for the rowing rate, which takes the absolute value; for the gait a
        // negative input is clamped to 0 and stands still.
        float raw = _hasSpeed ? a.GetFloat(SpeedParameter) : 0f;
        float speed = Math.Clamp(raw, 0f, 1.2f);
        // The phase is summed from the rate, not computed as clock times rate, so a change of
        // speed alters the pace without making the legs jump. At speed 0.5 the rate is 0.95 cycles
        // a second, and a frame of 0.02 s adds 0.019 of a turn.
        _phase = Wrap(_phase + dt * CycleRate(speed) * MathF.Tau);
        // Rowing goes on slowly without input, at 0.35 strokes a second, and reaches 0.9 at full
        // input; raw = -0.5 gives 0.35 + 0.55 * 0.5 = 0.625.
        float rowRate = 0.35f + 0.55f * MathF.Min(1, MathF.Abs(raw));
        _rowPhase = Wrap(_rowPhase + dt * rowRate * MathF.Tau);

        var pose = FigurePose.Stand;
        var layer = a.GetLayerPose(0);
        if (layer.Current != null) Evaluate(layer.Current, layer.CurrentTime, speed, ref pose);
        // Blend is the current state's share: at 0.25 the result is still three quarters the
        // outgoing pose. Each state is posed in full over its own fresh Stand and with its own
        // time, so neither picks up angles from the other.
        if (layer.Previous != null && layer.Blend < 1f)
        {
            var prev = FigurePose.Stand;
            Evaluate(layer.Previous, layer.PreviousTime, speed, ref prev);
            FigurePose.Lerp(ref prev, pose, layer.Blend);
            pose = prev;
        }

        Overlays(a, dt, ref pose);
        // Current still holds the previous frame's pose here, which is what unchanged joints are
        // compared with. Storing the new pose before this call would make all comparisons equal
        // and stop the rig from moving.
        pose.ApplyTo(rig, Current, !_applied || rig != _appliedTo);
        _applied = true;
        _appliedTo = rig;
        Current = pose;
    }

    /// <summary>
    /// Brings an angle back under one turn even if a long frame added several. Smaller values,
    /// negative ones included, pass through unchanged.
    /// </summary>
    static float Wrap(float p) => p >= MathF.Tau ? p - MathF.Tau * MathF.Floor(p / MathF.Tau) : p;

    // Gait cycles per second: a walk's two steps take about a second, a run's two thirds.
    static float CycleRate(float s) => s <= 0.5f ? 0.95f * (s / 0.5f) : 0.95f + 0.55f * MathX.Clamp01((s - 0.5f) / 0.5f);

    /// <summary>
    /// Runs after the cross-fade, so overlays act the same whichever states are blending. Swimming
    /// comes first because it replaces the whole body; the held item, the airborne pose and the
    /// recoil then go on top of it.
    /// </summary>
    void Overlays(Animator a, float dt, ref FigurePose pose)
    {
        if (_hasSwim)
        {
            float swim = MathX.Clamp01(a.GetFloat("Swim"));
            if (swim > 0)
            {
                var s = FigurePose.Stand;
                Swim(ref s, _hasSpeed ? MathX.Clamp01(a.GetFloat(SpeedParameter)) : 0);
                FigurePose.Lerp(ref pose, s, swim);
            }
        }
        if (_hasPick)
        {
            float want = a.GetBool("Pick") ? 1 : 0;
            // A step of dt * 4 raises or lowers the arm in a quarter of a second. Below, h starts
            // as a copy of the pose with new right arm angles, so blending both arms leaves the
            // left one as it was.
            _pickWeight = MathX.MoveTowards(_pickWeight, want, dt * 4);
            if (_pickWeight > 0)
            {
                var h = pose;
                h.ArmSwingR = 32; h.ElbowR = 88; h.ArmOutR = 6; h.ArmTwistR = 10;
                FigurePose.LerpArms(ref pose, h, _pickWeight);
            }
        }
        if (_hasGrounded)
        {
            bool grounded = a.GetBool(ThirdPersonController.IsGroundedParameter);
            _airTime = grounded ? 0 : _airTime + dt;
            // Losing the ground for up to 0.18 s, as on a step, does not start the airborne pose.
            // After that the weight reaches 1 in 0.2 s, and on landing it fades out at the same
            // rate.
            _airWeight = MathX.MoveTowards(_airWeight, _airTime > 0.18f ? 1 : 0, dt * 5);
            if (_airWeight > 0)
            {
                var f = pose;
                f.ArmOutL = 40; f.ArmOutR = 40; f.ArmSwingL = 25; f.ArmSwingR = 25; f.ElbowL = 30; f.ElbowR = 30;
                f.LegSwingL = 25; f.LegSwingR = -8; f.KneeL = 45; f.KneeR = 30; f.SpineLean = 5;
                FigurePose.Lerp(ref pose, f, _airWeight);
            }
        }
        if (a.LayerCount > 1)
        {
            var hit = a.GetLayerPose(1);
            // Recoils on both sides of the reaction layer's cross-fade are summed by their share,
            // then scaled by the layer's weight. The amounts are added to the pose, not blended
            // towards a fixed one, so the figure flinches out of whatever it is doing: k = 0.5
            // tips the spine back by 8 degrees.
            float k = Flinch(hit.Current, hit.CurrentTime) * hit.Blend;
            if (hit.Previous != null) k += Flinch(hit.Previous, hit.PreviousTime) * (1 - hit.Blend);
            k *= hit.LayerWeight;
            if (k > 0)
            {
                pose.SpineLean -= 16 * k; pose.HeadPitch -= 18 * k; pose.SpineTwist += 8 * k;
                pose.ArmSwingL += 12 * k; pose.ArmSwingR += 12 * k; pose.ElbowL += 25 * k; pose.ElbowR += 25 * k;
                pose.Offset.Z -= 0.04f * k; pose.KneeL += 8 * k; pose.KneeR += 8 * k;
            }
        }
    }

    /// <summary>
    /// States that do not map to Recoil give 0, so they add nothing. The jolt peaks at 22% of the
    /// state and fades over the rest; as time is clamped, it is also 0 once the state has ended.
    /// </summary>
    float Flinch(AnimatorState? s, float t) =>
        s != null && Of(s) == Motion.Recoil ? Bell(MathX.Clamp01(t), 0, 0.22f, 1) : 0;

    // ---------- poses ----------

    void Evaluate(AnimatorState state, float time, float speed, ref FigurePose p)
    {
        // A looping state uses the fraction of its time, so 2.3 becomes 0.3. Others are held at 1
        // and so keep their final pose.
        float t = state.Loop ? time - MathF.Floor(time) : MathX.Clamp01(time);
        switch (Of(state))
        {
            case Motion.None:
            case Motion.Recoil:
            case Motion.Locomotion: Locomotion(ref p, speed); break;
            case Motion.Crouch: Crouch(ref p, speed); break;
            // HoldArms has to come second: it replaces the swinging arms and reads the torso lean
            // that Locomotion sets.
            case Motion.Carry: Locomotion(ref p, speed); HoldArms(ref p); break;
            case Motion.MeleeAttack: Attack(ref p, _attackVariant, t); break;
            case Motion.PunchA: Attack(ref p, 1, t); break;
            case Motion.PunchB: Attack(ref p, 2, t); break;
            case Motion.SwingA: Attack(ref p, 3, t); break;
            case Motion.SwingB: Attack(ref p, 4, t); break;
            // Half speed keeps the legs to a walk, since an input of 1 becomes 0.5, the top of the
            // walking range. The aim follows because it overwrites the walk's arms and needs its
            // lean.
            case Motion.AimPistol: Locomotion(ref p, speed * 0.5f); PistolAim(ref p, 0); break;
            case Motion.PistolFire: Locomotion(ref p, speed * 0.5f); PistolAim(ref p, Bell(t, 0.08f, 0.16f, 0.45f)); break;
            case Motion.RifleFire: Locomotion(ref p, speed * 0.5f); RifleAim(ref p, Bell(t, 0.05f, 0.25f, 0.8f)); break;
            case Motion.ThrowOverhand: ThrowOverhand(ref p, t); break;
            case Motion.ThrowLob: ThrowLob(ref p, t); break;
            case Motion.GiveKnockOut: GiveKnockOut(ref p, t); break;
            case Motion.GiveCounter1: GiveCounter1(ref p, t); break;
            case Motion.GiveCounter2: GiveCounter2(ref p, t); break;
            // The flag is set once the fall has begun, at t = 0.62. A knock-out broken off earlier
            // leaves the flag as it was.
            case Motion.TakeKnockOut: TakeKnockOut(ref p, t); if (t >= KnockOutFalls) _fellForward = true; break;
            case Motion.TakeCounter1: TakeCounter1(ref p, t); _fellForward = false; break;
            case Motion.TakeCounter2: TakeCounter2(ref p, t); _fellForward = false; break;
            case Motion.PickFromTable: PickFromTable(ref p, t); break;
            case Motion.PickFromGround: PickFromGround(ref p, t, single: true); break;
            case Motion.PickObjectsFromGround: PickFromGround(ref p, t, single: false); break;
            case Motion.PullOnKnees: PullOnKnees(ref p, t); break;
            case Motion.PullOnFeet: PullOnFeet(ref p, t); break;
            case Motion.DigAndPlant: DigAndPlant(ref p, t); break;
            case Motion.PlantOnKnees: PlantOnKnees(ref p, t); break;
            case Motion.WaterGround: WaterGround(ref p, t); break;
            // Takes the raw time, not t, so the hammering carries on past 1 even in a state that
            // does not loop.
            case Motion.WorkAtTable: WorkAtTable(ref p, time); break;
            case Motion.CratePickGround: CratePick(ref p, t, ground: true); break;
            case Motion.CratePickWaist: CratePick(ref p, t, ground: false); break;
            case Motion.Dead: Dead(ref p, t); break;
            case Motion.GetUp: GetUp(ref p, t); break;
            case Motion.GetHit: Locomotion(ref p, 0); GetHit(ref p, t); break;
            case Motion.Alert: Alert(ref p); break;
            case Motion.IdleWatch: Locomotion(ref p, 0); CrossedArms(ref p); p.HeadYaw = 25 * MathF.Sin(_clock * 0.45f); break;
            case Motion.Idle: Locomotion(ref p, 0); Relaxed(ref p); break;
            case Motion.Sit: Sit(ref p); break;
            case Motion.Talk: Talk(ref p); break;
            case Motion.Lean: Lean(ref p); break;
            case Motion.FightStance: FightStance(ref p, speed); break;
            case Motion.Row: Row(ref p); break;
        }
    }

    /// <summary>
    /// Smooth step: 0 up to a, 1 from b on, with no jerk at either end; Ease(0, 0.22, 0.11) is 0.5.
    /// The lower limit on b - a avoids a division by zero and turns an empty window into a sudden
    /// step. A product such as Ease(0, 0.2, t) * (1 - Ease(0.8, 1, t)) rises, holds and falls.
    /// </summary>
    static float Ease(float a, float b, float t)
    {
        float x = MathX.Clamp01((t - a) / MathF.Max(1e-4f, b - a));
        return x * x * (3 - 2 * x);
    }

    /// <summary>0 at a, 1 at peak, 0 at b, smooth.</summary>
    static float Bell(float t, float a, float peak, float b) =>
        t <= peak ? Ease(a, peak, t) : 1 - Ease(peak, b, t);

    /// <summary>
    /// Does not clamp: t outside 0 to 1 runs past a or b, so callers pass weights that are already
    /// limited.
    /// </summary>
    static float Mix(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Adds to the pose, so it must come after the fields it touches are assigned, or the breath is
    /// lost. The head turns against the spine to stay steadier. One breath takes 2 pi / 1.9, about
    /// 3.3 s.
    /// </summary>
    void Breathe(ref FigurePose p)
    {
        float b = MathF.Sin(_clock * 1.9f);
        p.SpineLean += 1.3f * b;
        p.HeadPitch -= 1.0f * b;
        p.ArmOutL += 1.2f * b; p.ArmOutR += 1.2f * b;
        p.Offset.Y += 0.004f * b;
    }

    void Locomotion(ref FigurePose p, float s)
    {
        // w fades walking in over speeds 0 to 0.5 and r fades running in over 0.5 to 1. The nested
        // Mix calls go from standing to walk to run: at 0.75, w = 1 and r = 0.5, so the leg swing
        // is halfway between 26 and 44, at 35 degrees.
        float w = MathX.Clamp01(s / 0.5f), r = MathX.Clamp01((s - 0.5f) / 0.5f);
        float legA = Mix(Mix(0, 26, w), 44, r);
        float kneeSwing = Mix(Mix(0, 40, w), 100, r);
        float kneeStance = Mix(Mix(2, 6, w), 16, r);
        float armA = Mix(Mix(0, 20, w), 48, r);
        float elbow = Mix(Mix(10, 18, w), 88, r);
        float bob = Mix(Mix(0, 0.025f, w), 0.055f, r);
        float lean = Mix(Mix(0, 3, w), 13, r);
        float sn = MathF.Sin(_phase), cs = MathF.Cos(_phase);

        p.LegSwingL = legA * sn; p.LegSwingR = -legA * sn;
        // The leg's swing follows the sine, so a positive cosine means it is travelling forward.
        // The knee bends just then, to lift the foot past the standing leg; the right leg is half
        // a cycle later.
        p.KneeL = kneeStance + kneeSwing * MathF.Max(0, cs);
        p.KneeR = kneeStance + kneeSwing * MathF.Max(0, -cs);
        // A positive foot angle lifts the toes. They rise by up to 14 degrees with the leg in
        // front, and point down while it is behind and still moving back, by at most 18 * 0.5 = 9
        // degrees. w fades both out at a standstill.
        p.FootL = w * (14 * MathF.Max(0, sn) - 18 * MathF.Max(0, -sn) * MathF.Max(0, -cs));
        p.FootR = w * (14 * MathF.Max(0, -sn) - 18 * MathF.Max(0, sn) * MathF.Max(0, cs));
        p.ArmSwingL = -armA * sn + 6 * r; p.ArmSwingR = armA * sn + 6 * r;
        p.ElbowL = elbow + 10 * w * MathF.Max(0, -sn); p.ElbowR = elbow + 10 * w * MathF.Max(0, sn);
        p.ArmOutL = 7 + 4 * r; p.ArmOutR = 7 + 4 * r;
        // The pelvis is lowest with the legs furthest apart and highest as they pass, hence twice
        // a cycle. Running adds a constant drop.
        p.Offset.Y = -bob * MathF.Abs(sn) - 0.035f * r;
        p.BodyYaw = 7 * w * sn; p.SpineTwist = -9 * w * sn;
        // Pelvis and spine share the lean and the head takes back 70% of it. At a full run 13
        // degrees split into 4.55 and 8.45, and the head's -9.1 leaves it tilted down by 3.9.
        p.BodyPitch = lean * 0.35f; p.SpineLean = lean * 0.65f; p.HeadPitch = -lean * 0.7f;
        if (s < 0.3f) Breathe(ref p);
    }

    void Crouch(ref FigurePose p, float s)
    {
        float w = MathX.Clamp01(s / 0.5f);
        float sn = MathF.Sin(_phase), cs = MathF.Cos(_phase);
        p.BodyPitch = 16; p.SpineLean = 14; p.HeadPitch = -26;
        // The legs hang from the pelvis, so its pitch is added back: 45 + 16 = 61 puts the thigh
        // 45 degrees forward of the vertical. BodyPitch must be set before this line.
        p.LegSwingL = 45 + p.BodyPitch + 18 * w * sn; p.LegSwingR = 45 + p.BodyPitch - 18 * w * sn;
        p.KneeL = 96 + 18 * w * MathF.Max(0, cs); p.KneeR = 96 + 18 * w * MathF.Max(0, -cs);
        // No step works out where the feet end up, so the pelvis drop has to suit the hip and knee
        // angles, here and in the other poses. Change one without the other and the feet float or
        // sink.
        p.Offset = new Vector3(0, -0.295f - 0.02f * w * MathF.Abs(sn), 0);
        p.ArmSwingL = 36 - 14 * w * sn; p.ArmSwingR = 36 + 14 * w * sn;
        p.ArmOutL = 14; p.ArmOutR = 14; p.ElbowL = 45; p.ElbowR = 45;
        p.BodyYaw = 4 * w * sn;
        p.SpineLean += 1.2f * MathF.Sin(_clock * 1.9f);
    }

    /// <summary>
    /// Left leg forward, right leg back, knees bent. It assigns the legs and the height outright,
    /// so callers add their own bends and drops afterwards.
    /// </summary>
    static void Stance(ref FigurePose p, float depth = 1)
    {
        p.LegSwingL = 16 * depth; p.LegSwingR = -12 * depth; p.KneeL = 16 * depth; p.KneeR = 18 * depth;
        p.Offset.Y = -0.03f * depth;
    }

    void Attack(ref FigurePose p, int variant, float t)
    {
        p = FigurePose.Stand;
        Stance(ref p);
        // Two windows shape the blow: wind draws back until 0.22 and is gone by 0.34, while strike
        // is full from 0.36 to 0.55 and then fades to the guard. They overlap, so one movement
        // flows into the other.
        float wind = Ease(0f, 0.22f, t) * (1 - Ease(0.24f, 0.34f, t));
        float strike = Ease(0.22f, 0.36f, t) * (1 - Ease(0.55f, 0.98f, t));
        // Maps any number onto the five moves: 1 gives 0, 5 gives 4 (the kick), 6 gives 0 again.
        // Adding 5 before the second remainder keeps the result from going negative, as C#
        // remainders take the sign of the dividend; 0 gives 4.
        switch (((variant - 1) % 5 + 5) % 5)
        {
            case 0: // right straight punch
                p.ArmSwingL = 45; p.ElbowL = 120; p.ArmOutL = 8;
                // At t = 0.36 wind is 0 and strike 1, so the arm stands at 30 + 58 = 88 degrees
                // with the elbow at 115 - 108 = 7: nearly straight, at shoulder height.
                p.ArmSwingR = 30 - 30 * wind + 58 * strike; p.ElbowR = 115 - 5 * wind - 108 * strike; p.ArmOutR = 12 - 6 * strike;
                p.SpineTwist = -16 * wind + 30 * strike; p.HeadYaw = -0.6f * p.SpineTwist; p.SpineLean = 6 + 8 * strike;
                break;
            case 1: // left hook
                p.ArmSwingR = 45; p.ElbowR = 120; p.ArmOutR = 8;
                p.ArmSwingL = 30 - 20 * wind + 55 * strike; p.ElbowL = 110 - 60 * strike; p.ArmOutL = 15 + 30 * strike;
                p.SpineTwist = 16 * wind - 34 * strike; p.HeadYaw = -0.6f * p.SpineTwist; p.SpineLean = 6 + 6 * strike;
                break;
            case 2: // two-handed overhead swing
                // Replaces the shared windows with later ones, so this move has a longer wind-up.
                // The right arm goes up to 20 + 140 = 160 degrees at t = 0.3 and is down at 60 by
                // t = 0.45.
                wind = Ease(0f, 0.3f, t) * (1 - Ease(0.3f, 0.42f, t));
                strike = Ease(0.3f, 0.45f, t) * (1 - Ease(0.6f, 1f, t));
                p.ArmSwingR = 20 + 140 * wind + 40 * strike; p.ElbowR = 40 + 40 * wind - 30 * strike;
                p.ArmSwingL = 20 + 130 * wind + 45 * strike; p.ElbowL = 45 + 45 * wind - 30 * strike;
                p.ArmOutL = -18; p.ArmOutR = 8;
                p.SpineLean = -10 * wind + 28 * strike; p.SpineTwist = -18 * wind + 22 * strike;
                p.KneeL += 14 * strike; p.KneeR += 14 * strike; p.Offset.Y -= 0.05f * strike;
                break;
            case 3: // stab
                p.ArmSwingL = 35; p.ElbowL = 90; p.ArmOutL = 18;
                p.ArmSwingR = 15 - 15 * wind + 62 * strike; p.ElbowR = 100 + 20 * wind - 95 * strike; p.ArmOutR = 8;
                p.SpineTwist = -12 * wind + 24 * strike; p.SpineLean = 5 + 12 * strike;
                // Added to the stance to make a lunge: the front leg swings on from 16 to 32
                // degrees while the pelvis moves forward and down.
                p.LegSwingL += 16 * strike; p.KneeL += 20 * strike; p.Offset.Z += 0.1f * strike; p.Offset.Y -= 0.04f * strike;
                break;
            default: // kick
                p.ArmOutL = 35; p.ArmOutR = 28; p.ArmSwingL = 30; p.ArmSwingR = -10; p.ElbowL = 60; p.ElbowR = 40;
                p.LegSwingR = -12 + 40 * wind + 75 * strike; p.KneeR = 18 + 80 * wind - 80 * strike;
                p.SpineLean = -14 * strike - 6 * wind; p.LegSwingL = 4; p.KneeL = 12;
                break;
        }
        // The head takes back half of the spine's lean in whichever move was chosen, so this has
        // to stay after the switch.
        p.HeadPitch -= p.SpineLean * 0.5f;
    }

    static void PistolAim(ref FigurePose p, float recoil)
    {
        // Arm swings are relative to the torso, so its forward lean is added to keep the aim
        // level: a walk leaning 3 degrees needs 86 + 3 = 89. lean is read before the recoil tips
        // the spine back, so that tip lifts the arms a little further.
        float lean = p.SpineLean + p.BodyPitch;
        p.ArmSwingR = 86 + lean + 12 * recoil; p.ElbowR = 4 + 12 * recoil; p.ArmOutR = -8; p.ArmTwistR = 0;
        p.ArmSwingL = 78 + lean + 8 * recoil; p.ElbowL = 26; p.ArmOutL = -30;
        p.SpineTwist += 8; p.HeadYaw = -4; p.SpineLean -= 3 * recoil;
    }

    static void RifleAim(ref FigurePose p, float recoil)
    {
        // Needs a posed torso, like PistolAim. The spine twist and head pitch are added to what
        // the walk set, while the arm swings and head yaw replace it.
        float lean = p.SpineLean + p.BodyPitch;
        p.ArmSwingR = 35 + lean + 5 * recoil; p.ElbowR = 55 + 4 * recoil; p.ArmOutR = 26;
        p.ArmSwingL = 72 + lean + 4 * recoil; p.ElbowL = 20; p.ArmOutL = -34;
        p.SpineTwist += 14; p.HeadYaw = -10; p.HeadPitch += 6; p.SpineLean -= 2.5f * recoil;
    }

    static void ThrowOverhand(ref FigurePose p, float t)
    {
        p = FigurePose.Stand;
        Stance(ref p);
        // The arm is furthest back at t = 0.35, at 160 degrees with the elbow at 110, and has come
        // through to 70 and 10 by t = 0.5. An object leaving the hand should do so between these
        // times to match the arm.
        float wind = Ease(0f, 0.35f, t) * (1 - Ease(0.36f, 0.48f, t));
        float rel = Ease(0.36f, 0.5f, t) * (1 - Ease(0.6f, 1f, t));
        p.ArmSwingR = 10 + 150 * wind + 60 * rel; p.ElbowR = 20 + 90 * wind - 10 * rel; p.ArmOutR = 10 + 20 * wind;
        p.ArmSwingL = 10 + 45 * wind + 10 * rel; p.ElbowL = 30 + 30 * wind; p.ArmOutL = 10;
        p.SpineTwist = -26 * wind + 26 * rel; p.SpineLean = -10 * wind + 18 * rel;
        p.HeadYaw = -0.5f * p.SpineTwist;
    }

    static void ThrowLob(ref FigurePose p, float t)
    {
        p = FigurePose.Stand;
        Stance(ref p);
        // An underhand throw: the arm goes back to 5 - 55 = -50 degrees at t = 0.4 while the knees
        // dip, then swings up to 125 by t = 0.58.
        float wind = Ease(0f, 0.4f, t) * (1 - Ease(0.4f, 0.55f, t));
        float rel = Ease(0.4f, 0.58f, t) * (1 - Ease(0.7f, 1f, t));
        p.ArmSwingR = 5 - 55 * wind + 120 * rel; p.ElbowR = 15 + 10 * wind; p.ArmOutR = 10;
        p.ArmSwingL = 20 + 40 * rel; p.ArmOutL = 20; p.ElbowL = 40;
        p.KneeL += 26 * wind; p.KneeR += 26 * wind; p.Offset.Y -= 0.07f * wind;
        p.SpineLean = 14 * wind - 6 * rel; p.HeadPitch = -p.SpineLean * 0.6f;
    }

    void GiveKnockOut(ref FigurePose p, float t)
    {
        p = FigurePose.Stand;
        float grab = Ease(0f, 0.18f, t), down = Ease(0.75f, 1f, t);
        // Shakes to the clock, not to t, so its pace does not depend on the state's length. The
        // factors keep it at 0 before the grab and after the lowering.
        float struggle = grab * (1 - down) * MathF.Sin(_clock * 11f);
        p.ArmSwingL = 10 + 70 * grab - 20 * down; p.ArmSwingR = 10 + 72 * grab - 20 * down;
        p.ElbowL = 10 + 100 * grab; p.ElbowR = 10 + 95 * grab;
        p.ArmOutL = 7 - 27 * grab; p.ArmOutR = 7 - 25 * grab;
        p.SpineLean = -8 * grab + 30 * down + 3 * struggle; p.SpineTwist = 4 * struggle;
        p.LegSwingL = 20 * grab + 40 * down; p.LegSwingR = -15 * grab + 30 * down;
        p.KneeL = 15 * grab + 80 * down; p.KneeR = 15 * grab + 70 * down;
        p.Offset.Y = -0.03f * grab - 0.27f * down;
        p.HeadPitch = 10 * grab;
    }

    static void GiveCounter1(ref FigurePose p, float t)
    {
        p = FigurePose.Stand;
        Stance(ref p);
        // Three blows, left, right and rising right, peaking at 0.15, 0.37 and 0.62. The jolts in
        // TakeCounter1 peak 0.03 later each time, at 0.18, 0.4 and 0.65, so retime both methods
        // together.
        float j = Bell(t, 0.05f, 0.15f, 0.28f), c = Bell(t, 0.25f, 0.37f, 0.5f), u = Bell(t, 0.5f, 0.62f, 0.85f);
        p.ArmSwingL = 45 + 40 * j; p.ElbowL = 120 - 110 * j;
        p.ArmSwingR = 40 + 48 * c + 80 * u; p.ElbowR = 120 - 112 * c - 40 * u;
        p.SpineTwist = -15 * j + 28 * c + 10 * u; p.SpineLean = 6 + 6 * c - 8 * u;
        p.KneeL += 20 * u; p.KneeR += 20 * u; p.Offset.Y -= 0.06f * u;
    }

    static void GiveCounter2(ref FigurePose p, float t)
    {
        p = FigurePose.Stand;
        float grab = Ease(0f, 0.2f, t) * (1 - Ease(0.85f, 1f, t));
        // The two knee strikes peak at 0.42 and 0.7, the same values as the jolts in TakeCounter2;
        // keep them equal. The windows do not overlap, so k1 + k2 stays within 1.
        float k1 = Bell(t, 0.3f, 0.42f, 0.55f), k2 = Bell(t, 0.58f, 0.7f, 0.85f);
        p.ArmSwingL = 10 + 65 * grab; p.ArmSwingR = 10 + 65 * grab; p.ElbowL = 10 + 60 * grab; p.ElbowR = 10 + 60 * grab;
        p.ArmOutL = 7 - 15 * grab; p.ArmOutR = 7 - 15 * grab;
        p.LegSwingR = 80 * (k1 + k2); p.KneeR = 5 + 105 * (k1 + k2); p.KneeL = 8;
        p.SpineLean = 10 * grab - 8 * (k1 + k2);
    }

    /// <summary>
    /// Blends whatever pose it is given towards lying on the back: d = 0 changes nothing, d = 1 is
    /// flat. mid is 0 at both ends and bends the legs on the way; from Stand at d = 0.45 the left
    /// knee is 5.6 + 60 = 65.6 degrees. BodyYaw, BodyRoll and SpineTwist are left to the caller.
    /// </summary>
    static void FallBack(ref FigurePose p, float d)
    {
        float mid = Bell(d, 0, 0.45f, 1);
        p.BodyPitch = Mix(p.BodyPitch, -86, d); p.Offset = Vector3.Lerp(p.Offset, new Vector3(0, -0.84f, -0.3f), d);
        p.SpineLean = Mix(p.SpineLean, -4, d) + 15 * mid;
        p.KneeL = Mix(p.KneeL, 10, d) + 60 * mid; p.KneeR = Mix(p.KneeR, 20, d) + 50 * mid;
        p.LegSwingL = Mix(p.LegSwingL, 5, d) + 30 * mid; p.LegSwingR = Mix(p.LegSwingR, 14, d) + 25 * mid;
        p.LegOutL = Mix(p.LegOutL, 10, d); p.LegOutR = Mix(p.LegOutR, 7, d);
        p.ArmOutL = Mix(p.ArmOutL, 60, d); p.ArmOutR = Mix(p.ArmOutR, 45, d);
        p.ArmSwingL = Mix(p.ArmSwingL, 25, d); p.ArmSwingR = Mix(p.ArmSwingR, 60, d);
        p.ElbowL = Mix(p.ElbowL, 20, d); p.ElbowR = Mix(p.ElbowR, 40, d);
        p.HeadPitch = Mix(p.HeadPitch, -10, d); p.HeadYaw = Mix(p.HeadYaw, 25, d); p.HeadRoll = Mix(p.HeadRoll, 10, d);
        // Levelling the feet makes sense for a standing figure; lying down, it would bend the
        // ankles by the whole body pitch, so it fades out with the fall.
        p.FootLevel = Mix(p.FootLevel, 0, d);
    }

    /// <summary>
    /// The face-down counterpart of FallBack, with the same rules for d and mid. It leaves the
    /// spine, the sideways leg angles and the head's roll as they were.
    /// </summary>
    static void FallForward(ref FigurePose p, float d)
    {
        float mid = Bell(d, 0, 0.45f, 1);
        p.BodyPitch = Mix(p.BodyPitch, 84, d); p.Offset = Vector3.Lerp(p.Offset, new Vector3(0, -0.84f, 0.35f), d);
        p.KneeL = Mix(p.KneeL, 8, d) + 70 * mid; p.KneeR = Mix(p.KneeR, 15, d) + 70 * mid;
        p.LegSwingL = Mix(p.LegSwingL, -4, d) + 10 * mid; p.LegSwingR = Mix(p.LegSwingR, 6, d);
        p.ArmSwingL = Mix(p.ArmSwingL, 140, d); p.ArmSwingR = Mix(p.ArmSwingR, 20, d);
        p.ArmOutL = Mix(p.ArmOutL, 30, d); p.ArmOutR = Mix(p.ArmOutR, 20, d);
        p.ElbowL = Mix(p.ElbowL, 40, d); p.ElbowR = Mix(p.ElbowR, 15, d);
        p.HeadYaw = Mix(p.HeadYaw, -70, d); p.HeadPitch = Mix(p.HeadPitch, -5, d);
        p.FootLevel = Mix(p.FootLevel, 0, d);
    }

    // A knock-out from behind drops the guard on his face, away from the player behind him; lying
    // down afterwards must not turn him over onto his back, through where the player stands.
    const float KnockOutFalls = 0.62f;
    /// <summary>
    /// Set by TakeKnockOut, cleared by both counter takedowns and read by Dead. It lives outside
    /// the pose because Dead has to know how an earlier state ended.
    /// </summary>
    bool _fellForward;

    void Dead(ref FigurePose p, float t)
    {
        p = FigurePose.Stand;
        // Face down, the full pose is used whatever t is, since TakeKnockOut has already played
        // the fall. Otherwise the fall backwards is played here over the first 70% of the state.
        if (_fellForward) FallForward(ref p, 1f);
        else FallBack(ref p, Ease(0f, 0.7f, t));
    }

    static void GetUp(ref FigurePose p, float t)
    {
        p = FigurePose.Stand;
        // Three overlapping stages. Each blend below starts from the result of the one before, so
        // their order matters: by t = 0.65 the pose is exactly the crouch, and at t = 1 exactly
        // Stand.
        float sit = Ease(0f, 0.35f, t), squat = Ease(0.3f, 0.65f, t), stand = Ease(0.65f, 1f, t);
        var lying = FigurePose.Stand;
        FallBack(ref lying, 1);
        var crouch = FigurePose.Stand;
        crouch.BodyPitch = 20; crouch.SpineLean = 25; crouch.LegSwingL = 95; crouch.LegSwingR = 95; crouch.KneeL = 140; crouch.KneeR = 140;
        crouch.Offset = new Vector3(0, -0.52f, 0); crouch.ArmSwingL = 30; crouch.ArmSwingR = 30; crouch.ElbowL = 40; crouch.ElbowR = 40;
        // A struct copy, so what is not changed below, such as the spread of arms and legs, stays
        // as in the lying pose.
        var sitting = lying;
        sitting.BodyPitch = -20; sitting.Offset = new Vector3(0, -0.8f, -0.2f); sitting.LegSwingL = 80; sitting.LegSwingR = 80;
        sitting.KneeL = 60; sitting.KneeR = 80; sitting.ArmSwingL = -30; sitting.ArmSwingR = -30; sitting.FootLevel = 0.5f;
        p = lying;
        FigurePose.Lerp(ref p, sitting, sit);
        FigurePose.Lerp(ref p, crouch, squat);
        FigurePose.Lerp(ref p, FigurePose.Stand, stand);
    }

    void TakeKnockOut(ref FigurePose p, float t)
    {
        p = FigurePose.Stand;
        float hold = Ease(0f, 0.12f, t) * (1 - Ease(0.6f, 0.8f, t));
        // Drives the knees and legs in opposite directions, so they kick in turn. hold is back to
        // 0 at t = 0.8, which ends the kicking during the fall.
        float kick = MathF.Sin(_clock * 13f) * hold;
        p.ArmSwingL = 10 + 110 * hold; p.ArmSwingR = 10 + 115 * hold; p.ElbowL = 10 + 125 * hold; p.ElbowR = 10 + 120 * hold;
        p.ArmOutL = 7 + 8 * hold; p.ArmOutR = 7 + 8 * hold;
        p.SpineLean = -12 * hold; p.HeadPitch = -22 * hold;
        p.KneeL = 10 + 25 * Ease(0.2f, 0.6f, t) + 12 * kick; p.KneeR = 10 + 25 * Ease(0.2f, 0.6f, t) - 12 * kick;
        p.LegSwingL = 6 * kick; p.LegSwingR = -6 * kick;
        p.Offset.Y = -0.12f * Ease(0.2f, 0.6f, t);
        // Comes last because the fall blends from the angles set above. Up to KnockOutFalls the
        // weight is 0 and the struggle shows unchanged; the figure is down at t = 0.95.
        FallForward(ref p, Ease(KnockOutFalls, 0.95f, t));
    }

    static void TakeCounter1(ref FigurePose p, float t)
    {
        p = FigurePose.Stand;
        // The windows are apart, so the sum is one jolt at a time. The last is 1.3 times as
        // strong, bending the spine back by 18 * 1.3 = 23.4 degrees, and the fall starts at 0.66,
        // just after its peak.
        float h = Bell(t, 0.12f, 0.18f, 0.3f) + Bell(t, 0.33f, 0.4f, 0.52f) + 1.3f * Bell(t, 0.58f, 0.65f, 0.8f);
        p.SpineLean = -18 * h; p.HeadPitch = -25 * h; p.HeadYaw = 15 * h; p.ArmSwingL = 10 + 20 * h; p.ArmSwingR = 10 + 25 * h;
        p.ElbowL = 10 + 40 * h; p.ElbowR = 10 + 40 * h; p.Offset.Z = -0.05f * h;
        FallBack(ref p, Ease(0.66f, 0.96f, t));
    }

    static void TakeCounter2(ref FigurePose p, float t)
    {
        p = FigurePose.Stand;
        float bent = Ease(0f, 0.25f, t) * (1 - Ease(0.75f, 0.95f, t));
        // Peaks at the moments of the knee strikes in GiveCounter2.
        float hit = Bell(t, 0.35f, 0.42f, 0.55f) + Bell(t, 0.63f, 0.7f, 0.85f);
        p.SpineLean = 45 * bent + 12 * hit; p.BodyPitch = 10 * bent; p.HeadPitch = 20 * bent - 25 * hit;
        p.ArmSwingL = 10 + 40 * bent; p.ArmSwingR = 10 + 40 * bent; p.ElbowL = 10 + 60 * bent; p.ElbowR = 10 + 60 * bent;
        p.KneeL = 8 + 20 * bent; p.KneeR = 8 + 20 * bent; p.Offset.Y = -0.06f * bent; p.Offset.Z = -0.04f * hit;
        float fall = Ease(0.75f, 0.98f, t);
        FallBack(ref p, fall);
        // Set after FallBack, which does not blend the roll, so the body turns partly onto its
        // side as it goes down.
        p.BodyRoll = 35 * fall;
    }

    /// <summary>
    /// Left foot in front, right knee down with its toes pointed by -40. It resets the whole pose,
    /// so callers must make their own changes after it.
    /// </summary>
    static void Kneel(ref FigurePose p)
    {
        p = FigurePose.Stand;
        p.Offset = new Vector3(0, -0.43f, 0);
        p.LegSwingL = 84; p.KneeL = 88; p.LegSwingR = -4; p.KneeR = 94; p.FootR = -40;
        p.SpineLean = 20; p.HeadPitch = 10;
    }

    static void PickFromTable(ref FigurePose p, float t)
    {
        p = FigurePose.Stand;
        float reach = Ease(0.1f, 0.4f, t) * (1 - Ease(0.5f, 0.8f, t));
        // Rises over the same window in which reach falls, so one blends into the other. At full
        // hold the right arm is at 32 and 90 degrees, close to the 32 and 88 of the "Pick"
        // overlay; keep them alike to avoid a visible shift.
        float hold = Ease(0.5f, 0.8f, t) * (1 - Ease(0.9f, 1f, t));
        p.SpineLean = 14 * reach; p.HeadPitch = 18 * reach + 10 * hold;
        p.ArmSwingR = 10 + 62 * reach + 22 * hold; p.ElbowR = 10 + 10 * reach + 80 * hold; p.ArmOutR = 6;
        p.KneeL += 8 * reach; p.KneeR += 8 * reach;
    }

    static void PickFromGround(ref FigurePose p, float t, bool single)
    {
        p = FigurePose.Stand;
        float down = Ease(0.05f, 0.3f, t) * (1 - Ease(0.75f, 0.98f, t));
        p.BodyPitch = 18 * down; p.SpineLean = 42 * down; p.HeadPitch = 10 * down;
        // Adds the pelvis pitch back, as in Crouch: with down = 1 the left thigh is at 70 + 18 =
        // 88 relative to the pelvis but 70 from the vertical.
        p.LegSwingL = 70 * down + p.BodyPitch; p.LegSwingR = 50 * down + p.BodyPitch;
        p.KneeL = 2 + 92 * down; p.KneeR = 2 + 70 * down; p.Offset.Y = -0.3f * down;
        // A single pick is one reach of the right hand. Otherwise the hands take turns, right,
        // left, right, at 0.3, 0.46 and 0.62, all while the body is fully down.
        float reachR = single ? Bell(t, 0.25f, 0.45f, 0.7f) : Bell(t, 0.2f, 0.3f, 0.42f) + Bell(t, 0.52f, 0.62f, 0.75f);
        float reachL = single ? 0 : Bell(t, 0.36f, 0.46f, 0.58f);
        p.ArmSwingR = 5 + 45 * down + 25 * reachR; p.ElbowR = 10 + 20 * (1 - reachR) * down;
        p.ArmSwingL = 5 + 30 * down + 35 * reachL; p.ElbowL = 15 + 15 * down; p.ArmOutL = 10;
    }

    void PullOnKnees(ref FigurePose p, float t)
    {
        Kneel(ref p);
        // Three pulls over the state, each from 0 to 1 and back. It is 0 at both t = 0 and t = 1,
        // so the pulling has no jump where the state repeats.
        float tug = 0.5f - 0.5f * MathF.Cos(t * MathF.Tau * 3);
        float out_ = Ease(0.8f, 0.92f, t);
        p.SpineLean = 35 - 28 * tug - 20 * out_;
        p.ArmSwingL = 60 - 12 * tug - 20 * out_; p.ArmSwingR = 62 - 12 * tug - 20 * out_;
        p.ElbowL = 15 + 25 * tug + 40 * out_; p.ElbowR = 15 + 25 * tug + 40 * out_;
        p.ArmOutL = -8; p.ArmOutR = -8;
    }

    static void PullOnFeet(ref FigurePose p, float t)
    {
        p = FigurePose.Stand;
        p.LegSwingL = 26; p.LegSwingR = -22; p.KneeL = 34; p.KneeR = 26; p.Offset.Y = -0.09f;
        float tug = 0.5f - 0.5f * MathF.Cos(t * MathF.Tau * 3);
        float out_ = Ease(0.78f, 0.9f, t);
        // The pulls take the spine from 38 to -12 degrees. Once out_ begins they are damped away,
        // and the lean settles at 38 - 18 = 20.
        p.SpineLean = 38 - 50 * tug * (1 - out_) - 18 * out_;
        p.ArmSwingL = 52 - 10 * tug; p.ArmSwingR = 54 - 10 * tug; p.ElbowL = 12 + 30 * tug; p.ElbowR = 12 + 30 * tug;
        p.ArmOutL = -10; p.ArmOutR = -10; p.HeadPitch = 10;
    }

    static void DigAndPlant(ref FigurePose p, float t)
    {
        Kneel(ref p);
        p.SpineLean = 40;
        // Six strokes over the whole of t, faded out by 0.62 as the other hand starts to plant at
        // 0.6.
        float dig = (1 - Ease(0.55f, 0.62f, t)) * MathF.Sin(t * MathF.Tau * 6);
        float plant = Bell(t, 0.6f, 0.75f, 0.92f);
        p.ArmSwingR = 45 + 22 * dig; p.ElbowR = 40 - 25 * dig;
        p.ArmSwingL = 30 + 40 * plant; p.ElbowL = 40 - 25 * plant; p.ArmOutL = 10;
    }

    static void PlantOnKnees(ref FigurePose p, float t)
    {
        Kneel(ref p);
        float press = 0.5f - 0.5f * MathF.Cos(t * MathF.Tau * 2);
        p.SpineLean = 34 + 8 * press;
        p.ArmSwingL = 55 + 6 * press; p.ArmSwingR = 55 + 6 * press; p.ElbowL = 15; p.ElbowR = 15; p.ArmOutL = -6; p.ArmOutR = -6;
    }

    void WaterGround(ref FigurePose p, float t)
    {
        p = FigurePose.Stand;
        // Scales the arm, lean and sway together, so the pose grows out of Stand and returns to it
        // at the end of the state.
        float hold = Ease(0f, 0.15f, t) * (1 - Ease(0.9f, 1f, t));
        float sway = MathF.Sin(t * MathF.Tau * 2);
        p.SpineLean = 10 * hold; p.HeadPitch = 22 * hold;
        p.ArmSwingR = 10 + 45 * hold + 6 * sway * hold; p.ElbowR = 10 + 25 * hold; p.ArmOutR = 8 + 10 * sway * hold; p.ArmTwistR = 30 * hold;
        Breathe(ref p);
    }

    static void WorkAtTable(ref FigurePose p, float time)
    {
        p = FigurePose.Stand;
        float hammer = MathF.Sin(time * MathF.Tau * 2);
        p.SpineLean = 16; p.HeadPitch = 20;
        p.ArmSwingL = 48; p.ElbowL = 55; p.ArmOutL = -10;
        p.ArmSwingR = 52 + 22 * hammer; p.ElbowR = 80 - 20 * hammer; p.ArmOutR = 4;
    }

    void CratePick(ref FigurePose p, float t, bool ground)
    {
        // _hasCrate is tested first so the parameter is read just where it exists. Above 0.5 the
        // arms finish in the holding pose; otherwise they come back down to the sides as the body
        // rises.
        bool carrying = _hasCrate && _bound != null && _bound.GetFloat("PickCrate") > 0.5f;
        p = FigurePose.Stand;
        float down = Ease(0f, 0.45f, t) * (1 - Ease(0.55f, 0.95f, t));
        // Lifting from waist height uses 45% of the squat, so the pelvis drops by 0.36 * 0.45 =
        // 0.162 instead of 0.36.
        float depth = ground ? 1f : 0.45f;
        p.BodyPitch = 15 * down * depth; p.SpineLean = (ground ? 40 : 30) * down;
        p.LegSwingL = 80 * down * depth + p.BodyPitch; p.LegSwingR = 80 * down * depth + p.BodyPitch;
        p.KneeL = 2 + 100 * down * depth; p.KneeR = 2 + 100 * down * depth;
        p.Offset.Y = -0.36f * down * depth;
        p.HeadPitch = 12 * down;
        float reach = down;
        p.ArmSwingL = Mix(5, 62, reach); p.ArmSwingR = Mix(5, 62, reach);
        p.ElbowL = Mix(10, 15, reach); p.ElbowR = Mix(10, 15, reach);
        p.ArmOutL = Mix(7, 20, reach); p.ArmOutR = Mix(7, 20, reach);
        if (carrying && t > 0.5f)
        {
            // HoldArms also tips the spine, so it works on a copy and LerpArms takes over the arms
            // alone. They are fully in the holding pose at t = 0.8.
            var c = p;
            HoldArms(ref c);
            FigurePose.LerpArms(ref p, c, Ease(0.5f, 0.8f, t));
        }
    }

    bool Cradling => _hasCradle && _bound != null && _bound.GetBool("Cradle");

    /// <summary>
    /// Both variants work out the arm swing from the torso's lean, so pose the spine and pelvis
    /// before calling this.
    /// </summary>
    void HoldArms(ref FigurePose p)
    {
        if (Cradling) CradleArms(ref p);
        else CarryArms(ref p);
    }

    // Both forearms folded in across the front of the chest, elbows at the sides and a little
    // forward so the forearms clear the body, the hands meeting under what lies in them. The arm
    // is turned in about the vertical after it is raised, so it is lifted out to the side first:
    // that lift comes round to the front, where the elbow must be.
    static void CradleArms(ref FigurePose p)
    {
        float lean = p.SpineLean + p.BodyPitch;
        p.ArmSwingL = 5 + lean; p.ArmSwingR = lean; p.ElbowL = 75; p.ElbowR = 72;
        p.ArmOutL = 30; p.ArmOutR = 35; p.ArmTwistL = -75; p.ArmTwistR = -85;
        p.SpineLean -= 6;
        p.HeadPitch = 14;
    }

    static void CarryArms(ref FigurePose p)
    {
        // Read before the spine is tipped back by 4, so the arms are not lowered to match and end
        // up 52 + 4 = 56 degrees from hanging.
        float lean = p.SpineLean + p.BodyPitch;
        p.ArmSwingL = 52 + lean; p.ArmSwingR = 52 + lean; p.ElbowL = 62; p.ElbowR = 62;
        p.ArmOutL = 16; p.ArmOutR = 16; p.ArmTwistL = 0; p.ArmTwistR = 0;
        p.SpineLean -= 4;
    }

    /// <summary>
    /// Adds to the pose it is given, so Evaluate calls it after Locomotion at speed 0. The blow
    /// peaks at 20% of the state and is gone at its end.
    /// </summary>
    static void GetHit(ref FigurePose p, float t)
    {
        float k = Bell(t, 0, 0.2f, 1);
        p.SpineLean -= 18 * k; p.HeadPitch -= 22 * k; p.ArmSwingL += 22 * k; p.ArmSwingR += 25 * k;
        p.ElbowL += 40 * k; p.ElbowR += 40 * k; p.Offset.Z -= 0.06f * k; p.KneeL += 12 * k; p.KneeR += 12 * k;
    }

    void Alert(ref FigurePose p)
    {
        // Supplies the breathing stand; the lines below replace its arms, knees and height. A full
        // look from side to side takes 2 pi / 1.3, about 4.8 s.
        Locomotion(ref p, 0);
        float look = MathF.Sin(_clock * 1.3f);
        p.HeadYaw = 40 * look; p.SpineTwist = 12 * look;
        p.ArmSwingL = 25; p.ArmSwingR = 25; p.ElbowL = 70; p.ElbowR = 70; p.ArmOutL = 20; p.ArmOutR = 20;
        p.KneeL = 12; p.KneeR = 12; p.Offset.Y = -0.03f;
    }

    /// <summary>Standing at ease: arms loose at the sides, the weight shifting slowly from foot to foot, a look about.</summary>
    void Relaxed(ref FigurePose p)
    {
        // Positive values roll the pelvis while spine and head lean the other way to keep balance,
        // and bend the left knee more. One shift takes about 11.4 s and the glance below about 21
        // s, so they drift apart instead of moving in step.
        float shift = MathF.Sin(_clock * 0.55f);
        p.BodyRoll += 1.6f * shift; p.SpineSide -= 2.2f * shift;
        p.KneeL += 4 + 5 * MathF.Max(0, shift); p.KneeR += 4 + 5 * MathF.Max(0, -shift);
        p.LegOutL += 2; p.LegOutR += 2;
        p.ArmSwingL += 4 + 2 * shift; p.ArmSwingR += 4 - 2 * shift;
        p.ElbowL += 8; p.ElbowR += 8;
        p.ArmOutL += 2; p.ArmOutR += 2;
        p.HeadYaw += 12 * MathF.Sin(_clock * 0.3f);
        p.HeadRoll -= 1.5f * shift;
    }

    static void CrossedArms(ref FigurePose p)
    {
        p.ArmSwingL = 40; p.ArmSwingR = 36; p.ArmOutL = -28; p.ArmOutR = -32; p.ElbowL = 112; p.ElbowR = 118;
        p.ArmTwistL = -20; p.ArmTwistR = -20;
    }

    void Sit(ref FigurePose p)
    {
        p = FigurePose.Stand;
        // The seat height is fixed by this drop and the leg angles together, so a seat of another
        // height needs both changed.
        p.Offset = new Vector3(0, -0.46f, -0.05f);
        p.LegSwingL = 88; p.LegSwingR = 86; p.KneeL = 88; p.KneeR = 92; p.LegOutL = 6; p.LegOutR = 6;
        p.ArmSwingL = 40; p.ArmSwingR = 40; p.ElbowL = 35; p.ElbowR = 35; p.ArmOutL = 4; p.ArmOutR = 4;
        p.SpineLean = 4; Breathe(ref p);
        p.HeadYaw = 15 * MathF.Sin(_clock * 0.35f);
    }

    void Talk(ref FigurePose p)
    {
        Locomotion(ref p, 0);
        // Gesture and nod mix two sines of different speeds; the pair falls back into step after
        // about 63 s, which keeps the talk from looking like a short loop.
        float g = MathF.Sin(_clock * 2.3f), h = MathF.Sin(_clock * 1.7f + 1);
        p.ArmSwingR = 35 + 18 * g; p.ElbowR = 75 + 20 * h; p.ArmOutR = 12 + 8 * h;
        p.ArmSwingL = 18 + 10 * h; p.ElbowL = 45 + 15 * g; p.HeadRoll = 6 * h; p.HeadPitch = 4 * g;
    }

    void Lean(ref FigurePose p)
    {
        Locomotion(ref p, 0);
        CrossedArms(ref p);
        p.BodyPitch = -7; p.Offset.Z = -0.06f; p.LegSwingR = 10; p.LegOutR = -12; p.KneeR = 16; p.BodyRoll = 4;
        p.HeadYaw = 20 * MathF.Sin(_clock * 0.5f);
    }

    void FightStance(ref FigurePose p, float speed)
    {
        // The cap at 0.5 keeps the legs within the walking gait even when the speed asks for a
        // run.
        Locomotion(ref p, MathF.Min(speed, 0.5f));
        float bob = MathF.Sin(_clock * 6f);
        // Standing still, the wide stance replaces the walk's legs and height. It must come before
        // the last line, which adds its drop and bounce to Offset.Y.
        if (speed < 0.1f) Stance(ref p);
        p.ArmSwingL = 55; p.ArmOutL = 12; p.ElbowL = 125; p.ArmSwingR = 45; p.ArmOutR = 12; p.ElbowR = 130;
        p.ArmTwistL = 0; p.ArmTwistR = 0;
        p.SpineTwist = -10; p.SpineLean = 8; p.HeadPitch = 4; p.Offset.Y += -0.04f + 0.012f * bob;
    }

    void Row(ref FigurePose p)
    {
        p = FigurePose.Stand;
        p.Offset = new Vector3(0, -0.62f, -0.1f);
        p.LegSwingL = 75; p.LegSwingR = 75; p.KneeL = 55; p.KneeR = 55; p.FootLevel = 0.5f;
        // At s = 1 the figure leans forward 26 degrees with arms reaching at 84 and elbows at 10;
        // at s = -1 it leans back to -2 with arms at 32 and elbows at 80. That is one stroke and
        // its pull.
        float s = MathF.Sin(_rowPhase);
        p.SpineLean = 12 + 14 * s; p.HeadPitch = -10 - 10 * s;
        p.ArmSwingL = 58 + 26 * s; p.ArmSwingR = 58 + 26 * s; p.ElbowL = 45 - 35 * s; p.ElbowR = 45 - 35 * s;
        p.ArmOutL = 18; p.ArmOutR = 18;
    }

    void Swim(ref FigurePose p, float s)
    {
        // Speed 0 treads water, 0.4 and above swims the crawl, and 0.2 is an even blend of the
        // two.
        float moving = MathX.Clamp01(s / 0.4f);
        float sn = MathF.Sin(_phase), kick = MathF.Sin(_clock * 9f);
        var tread = FigurePose.Stand;
        // Upright, the body hangs 0.45 lower than in the crawl: at the default SwimDepth the
        // pelvis drops by 1.35 instead of 0.9. Treading moves to the clock because the gait phase
        // stands still at speed 0.
        tread.Offset = new Vector3(0, -SwimDepth - 0.45f, 0);
        tread.BodyPitch = 12; tread.ArmSwingL = 35; tread.ArmSwingR = 35; tread.ArmOutL = 55 + 15 * MathF.Sin(_clock * 3f);
        tread.ArmOutR = 55 + 15 * MathF.Sin(_clock * 3f); tread.ElbowL = 30; tread.ElbowR = 30;
        tread.LegSwingL = 25 + 20 * MathF.Sin(_clock * 3f); tread.LegSwingR = 25 - 20 * MathF.Sin(_clock * 3f);
        tread.KneeL = 50; tread.KneeR = 50; tread.HeadPitch = -12;
        var crawl = FigurePose.Stand;
        crawl.Offset = new Vector3(0, -SwimDepth, 0);
        crawl.BodyPitch = 78; crawl.HeadPitch = -55; crawl.BodyRoll = 10 * sn;
        // The arms stroke in opposition on the gait phase, so they quicken with speed, whereas the
        // kick keeps the clock's steady pace.
        crawl.ArmSwingL = 90 + 95 * sn; crawl.ArmSwingR = 90 - 95 * sn;
        crawl.ElbowL = 20 + 25 * MathF.Max(0, MathF.Cos(_phase)); crawl.ElbowR = 20 + 25 * MathF.Max(0, -MathF.Cos(_phase));
        crawl.ArmOutL = 12; crawl.ArmOutR = 12;
        crawl.LegSwingL = -6 + 14 * kick; crawl.LegSwingR = -6 - 14 * kick; crawl.KneeL = 12; crawl.KneeR = 12;
        // With levelling off, the feet follow the shins and -50 points the toes; left on, it would
        // turn the soles to face the ground under a body lying flat.
        crawl.FootLevel = 0; crawl.FootL = -50; crawl.FootR = -50;
        p = tread;
        FigurePose.Lerp(ref p, crawl, moving);
    }
}
