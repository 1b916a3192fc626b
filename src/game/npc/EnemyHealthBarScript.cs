using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>
/// The floating bar over a guard's head (two levels below the guard): its width follows the
/// guard's health and it keeps turned to the main camera; it goes away once the guard is dead.
/// </summary>
public sealed class EnemyHealthBarScript : Component
{
    public SceneObject? mainCam;
    public int maxHealth;
    public int health;
    public Transform? myTransform;
    public HealthManager? hm;
    /// <summary>The scale last applied.</summary>
    public Vector3 guu = Vector3.One;

    public override void Start()
    {
        myTransform = Transform;
        hm = Transform.Parent?.Parent?.Owner.GetComponent<HealthManager>();
        maxHealth = health = hm?.health ?? 0;
        mainCam = World.FindWithTag(Camera.MainCameraTag);
    }

    public override void FixedUpdate()
    {
        if (health <= 0)
        {
            Destroy(Owner);
            Enabled = false;
            return;
        }
        health = hm?.health ?? 0;
        float fraction = maxHealth > 0 ? MathF.Max(0, health / (float)maxHealth) : 0;
        guu = new Vector3(fraction, 1, 1);
        var t = myTransform ?? Transform;
        t.LocalScale = guu;
        if (mainCam != null && mainCam.Alive) t.LookAt(mainCam.Transform.Position);
    }
}
