using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Npc.Vision;

/// <summary>
/// A guard scene with watchers that carry vision volumes, walls to hide behind, and steps counted
/// in physics steps (the vision tests run there).
/// </summary>
public sealed class VisionScene
{
    public readonly GuardScene Scene;
    public World World => Scene.World;
    public SceneObject Player => Scene.Player;

    public const float Range = 9f;
    public const float HalfAngle = 38f;

    public VisionScene(Vector3? playerAt = null, bool playerScript = false)
    {
        Scene = new GuardScene(playerAt ?? new Vector3(0, 0, -30));
        if (playerScript) Scene.Player.AddComponent<PlayerScript>();
    }

    /// <summary>An awake guard at <paramref name="at"/> facing <paramref name="yaw"/>, with a front volume and, if asked, a rear one.</summary>
    public EnemyAI_Alternate Guard(Vector3 at, float yaw = 0, bool rear = false, VisionType front = VisionType.FrontVision,
        Action<EnemyAI_Alternate>? setup = null, string name = "Guard")
    {
        return Scene.AddGuard(at, g =>
        {
            g.Transform.Rotation = MathX.Euler(0, yaw, 0);
            var holder = World.CreateObject(ObjectNames.EnemyVision, g.Owner);
            g.EnemyVision = holder;
            VisionKit.AddSector(holder, g.Transform, front, Range, HalfAngle);
            if (rear) VisionKit.AddRear(holder, g.Transform, 2.2f, 1.6f);
            setup?.Invoke(g);
        }, name: name);
    }

    public static PlayerDetected Front(EnemyAI_Alternate g) => g.EnemyVision!.Transform.Find(ObjectNames.EnemyVisionFront)!.Owner.GetComponent<PlayerDetected>()!;

    /// <summary>A bare watcher (a lens on a post, no enemy) with a volume of the given kind in front of it.</summary>
    public PlayerDetected Post(Vector3 at, VisionType type)
    {
        PlayerDetected v = null!;
        World.Build(() =>
        {
            var post = World.CreateObject("Post").At(at);
            var holder = World.CreateObject(ObjectNames.EnemyVision, post);
            v = VisionKit.AddSector(holder, post.Transform, type, Range, HalfAngle);
        });
        return v;
    }

    public SceneObject Wall(Vector3 center, Vector3 size)
    {
        var w = World.CreateObject("Wall").At(center);
        w.AddComponent(new BoxCollider { Size = size });
        return w;
    }

    public void MovePlayer(Vector3 to) => Player.Transform.Position = to;

    /// <summary>Runs frames until <paramref name="n"/> more physics steps have been taken.</summary>
    public void Steps(int n)
    {
        int until = World.Physics.StepCount + n;
        while (World.Physics.StepCount < until) World.Step(GameTime.FixedStep);
    }

    public void Settle() => Steps(3);
}
