using System.Globalization;
using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.PlayerCharacter;

/// <summary>A gun's shot and a throwable's release.</summary>
public sealed partial class PlayerWeaponScript
{
    /// <summary>Metres per second of a thrown blade.</summary>
    public const float BladeSpeed = 20f;
    public const float Gravity = 9.8f;
    /// <summary>An explosive lands this far short of what it was thrown at, so the thrower is not caught in its blast.</summary>
    public const float ThrowShortfall = 1.5f;
    /// <summary>Pitch of an explosive's launch, degrees above the horizontal.</summary>
    public const float LobAngle = 45f;

    /// <summary>
    /// Launch speed that lands a 45° lob <see cref="ThrowShortfall"/> short of <paramref name="distance"/>
    /// (back at its release height): v = √(g·R). Nearer than the shortfall there is no such lob; the
    /// explosive is dropped at the thrower's feet instead (speed 0), never a non-number.
    /// </summary>
    public static float LaunchSpeed(float distance)
    {
        float range = distance - ThrowShortfall;
        return range > 0 && float.IsFinite(range) ? MathF.Sqrt(range * Gravity) : 0f;
    }

    /// <summary>One shot: a round is used whether the ray meets an enemy or not; with none left nothing fires.</summary>
    public void Fire()
    {
        if (roundLeft >= 1)
        {
            if (fireSound != null) (audiosource ??= GetComponent<AudioSource>())?.PlayOneShot(fireSound);
            Show(muzzleFlash);
            var origin = fireRaycastOrigin ?? Transform;
            if (World.Physics.Raycast(origin.Position, origin.Forward, out hit))
            {
                var struck = hit.Collider.Owner;
                // Pedestrians and other listed bystanders stop the shot without being hurt.
                if (enemyTags.Contains(struck.Tag) && struck.Tag == Tags.Enemy)
                    struck.GetComponent<IDamageable>()?.GetHit(damage, true);
            }
            roundLeft--;
        }
        else roundLeft = 0;
        ShowRounds(Ui?.gunAmmo_Count_UI);
    }

    /// <summary>
    /// Copies the projectile at the release point: a blade flies straight ahead, an explosive other
    /// than a smoke bomb is lobbed at 45° so it lands short of <paramref name="distance"/>, anything
    /// else drops from the hand. Uses one round.
    /// </summary>
    public void ThrowBladeAttack(float distance)
    {
        var origin = fireRaycastOrigin ?? Transform;
        if (projectileWeapon_prefab != null)
        {
            var copy = World.Instantiate(projectileWeapon_prefab, origin.Position, origin.Rotation);
            var body = copy.GetComponent<Rigidbody>();
            var blade = copy.GetComponent<NinjaBlades>();
            if (blade != null)
            {
                blade.Thrower = Thrower;
                if (body != null) body.Velocity = copy.Transform.Forward * BladeSpeed;
            }
            var bomb = copy.GetComponent<GenericExplosion>();
            if (bomb != null && bomb.itemType != GenericExplosion.ItemType.SmokeBomb && body != null)
            {
                float v = LaunchSpeed(distance);
                // The release point is pitched up for the push and set back level.
                origin.LocalRotation = MathX.Euler(-LobAngle, 0, 0);
                if (v > 0) body.AddForce(origin.Forward * v, ForceMode.Impulse);
                origin.LocalRotation = Quaternion.Identity;
            }
        }
        else World.Log.Warn($"{Owner.Name}: nothing to throw");
        roundLeft--;
        ShowRounds(Ui?.throw_Count_UI);
    }

    // The character holding the weapon: its own blades never hit it.
    SceneObject? Thrower => GetComponentInParent<ThirdPersonController>()?.Owner;

    UIController? Ui
    {
        get
        {
            if (gm == null || gm.IsDestroyed) gm = World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
            return World.Find(ObjectNames.UIController)?.GetComponent<UIController>();
        }
    }

    void ShowRounds(Text? text)
    {
        if (text != null) text.Value = roundLeft.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows a flash object and replays its particles.</summary>
    internal static void Show(SceneObject? flash)
    {
        if (flash == null) return;
        flash.SetActive(true);
        flash.GetComponent<ParticleEmitter>()?.Restart();
    }
}
