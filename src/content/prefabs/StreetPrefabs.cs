using System.Numerics;
using ShadowErrands.Content.Figures;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Content.Kit;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Content.Prefabs;

/// <summary>What fills a street: townsfolk on the pavements, their path nodes, passing traffic and street lights.</summary>
public static class StreetPrefabs
{
    public const float NodeRadius = 0.9f;
    public const float LightReach = 7f;

    /// <summary>A townsperson who wanders the node paths and fights back when hit.</summary>
    public static GuardParts Pedestrian(World world, int look)
    {
        // Past the first outfit, which is Kit's own until another is bought.
        var outfits = Costumes.Catalog;
        int n = Math.Abs(look) + 1;
        var row = outfits[n % outfits.Length];
        var costume = row[(n / outfits.Length) % row.Length];
        if (costume == Costumes.Default) costume = row[(n / outfits.Length + 1) % row.Length];
        var parts = GuardPrefab.Build(world, null, Vector3.Zero, new GuardOptions
        {
            Name = "Pedestrian",
            Tag = Tags.Pedestrian,
            Costume = costume,
            Asleep = false,
            Vision = false,
            CountsAsKill = false,
            Health = 60,
        });
        world.Build(() => parts.Root.AddComponent<PedestrianBehaviour>());
        HideHealthBar(parts);
        return parts;
    }

    /// <summary>A shopkeeper behind a counter: a townsperson who stays put (tagged "NPC").</summary>
    public static GuardParts Shopkeeper(World world, SceneObject parent, Vector3 position, float yaw = 0)
    {
        var parts = GuardPrefab.Build(world, parent, position, new GuardOptions
        {
            Name = "Shopkeeper",
            Tag = Tags.Npc,
            Costume = Costumes.Catalog[1][0],
            Yaw = yaw,
            Vision = false,
            CountsAsKill = false,
            StartAnim = "IdleWatch",
        });
        HideHealthBar(parts);
        return parts;
    }

    // Townsfolk are not marked out as foes.
    static void HideHealthBar(GuardParts parts) => parts.Root.Transform.Find(ObjectNames.HealthBarHolder)?.Owner.SetActive(false);

    /// <summary>A pedestrian template for the pool, one look each.</summary>
    public static Func<World, SceneObject> PedestrianTemplate(int look) => w => Pedestrian(w, look).Root;

    /// <summary>A path node with its small trigger volume.</summary>
    public static Nodes Node(World world, SceneObject parent, string name, Vector3 position)
    {
        var o = world.CreateObject(name, parent);
        o.Tag = Tags.PedestrianNode;
        o.Transform.Position = position + new Vector3(0, 0.9f, 0);
        o.AddComponent(new SphereCollider { Radius = NodeRadius, IsTrigger = true });
        return o.AddComponent<Nodes>();
    }

    /// <summary>Links two nodes both ways.</summary>
    public static void Link(Nodes a, Nodes b)
    {
        if (!a.connect_Nodes.Contains(b.Owner)) a.connect_Nodes.Add(b.Owner);
        if (!b.connect_Nodes.Contains(a.Owner)) b.connect_Nodes.Add(a.Owner);
    }

    static readonly Color[] TrafficColours =
    {
        Color.Hex("#D9534F"), Color.Hex("#3C7DD9"), Color.Hex("#F2C14E"), Color.Hex("#ECEFF1"), Color.Hex("#4CB872"), Color.Hex("#8E5BC7"),
    };

    /// <summary>A passing car for the traffic conveyor: a solid moved by the conveyor, that hurts whoever it hits.</summary>
    public static Func<World, SceneObject> TrafficCar(int variant, int speed) => w =>
    {
        var root = w.CreateObject("TrafficCar");
        var body = TrafficColours[Math.Abs(variant) % TrafficColours.Length];
        bool van = variant % 3 == 2;
        Part(w, root, PrimitiveShape.Box, body, new Vector3(0, 0.65f, 0), new Vector3(1.7f, 0.6f, van ? 4.8f : 4.1f));
        Part(w, root, PrimitiveShape.Box, van ? body * 0.9f : body * 0.8f, new Vector3(0, van ? 1.45f : 1.15f, van ? -0.4f : -0.2f),
            new Vector3(1.5f, van ? 1.1f : 0.5f, van ? 3.6f : 2.1f));
        Part(w, root, PrimitiveShape.Box, Color.Hex("#9FC7DD"), new Vector3(0, van ? 1.5f : 1.18f, van ? 1.42f : 0.9f), new Vector3(1.46f, 0.4f, 0.06f));
        foreach (var (x, z) in new[] { (0.8f, 1.35f), (-0.8f, 1.35f), (0.8f, -1.35f), (-0.8f, -1.35f) })
        {
            var wheel = Part(w, root, PrimitiveShape.Cylinder, Color.Hex("#25262A"), new Vector3(x, 0.36f, z), new Vector3(0.72f, 0.28f, 0.72f));
            wheel.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        }
        Part(w, root, PrimitiveShape.Box, Color.Hex("#FFF4C2"), new Vector3(0, 0.72f, van ? 2.42f : 2.07f), new Vector3(1.3f, 0.12f, 0.05f));
        root.AddComponent(new PooledTrack { trackSpeed = speed });
        // Solid to whoever walks into it, and a knock for standing in its way. The body is moved by
        // the conveyor, not by physics.
        float length = van ? 4.8f : 4.1f, height = van ? 2f : 1.4f;
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new BoxCollider { Size = new Vector3(1.7f, height, length), Center = new Vector3(0, 0.35f + height / 2, 0) });
        var bumper = w.CreateObject("Bumper", root);
        bumper.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 1.2f, length + 0.5f), Center = new Vector3(0, 0.9f, 0), IsTrigger = true });
        bumper.AddComponent(new TrafficCarHit());
        bumper.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.PunchHit), PlayOnAwake = false, Spatial = true });
        return root;
    };

    static SceneObject Part(World w, SceneObject parent, PrimitiveShape shape, Color c, Vector3 local, Vector3 scale) =>
        MeshPart.Add(w, parent, "TrafficCarMesh", shape, c, local, scale);

    /// <summary>
    /// A traffic lane: the pool at the lane's start, facing along it, with its segments spread down
    /// the conveyor when the level starts.
    /// </summary>
    public static TrafficPool TrafficLane(World world, SceneObject parent, string name, Vector3 start, float yaw, int cars, int speed, int firstVariant)
    {
        TrafficPool? pool = null;
        world.Build(() =>
        {
            var o = world.CreateObject(name, parent);
            o.Transform.Position = start;
            o.Transform.Rotation = MathX.Euler(0, yaw, 0);
            pool = o.AddComponent<TrafficPool>();
            pool.poolStartPos = o;
            pool.amountToPool = cars;
            pool.objectsToPool = new[] { TrafficCar(firstVariant, speed), TrafficCar(firstVariant + 1, speed), TrafficCar(firstVariant + 2, speed) };
            o.AddComponent<SpreadTrafficOnStart>().Pool = pool;
        });
        return pool!;
    }

    /// <summary>Fills the lane with its segments once they exist.</summary>
    sealed class SpreadTrafficOnStart : Component
    {
        public TrafficPool? Pool;
        bool _done;

        public override void Update()
        {
            if (_done || Pool == null) return;
            _done = true;
            Pool.MakePool();
            // Evenly down the whole conveyor, so the lane is full from the first frame.
            var segments = Pool.pooledObjects;
            float gap = TrafficPool.Length / Math.Max(1, segments.Count);
            for (int i = 0; i < segments.Count; i++)
            {
                segments[i].Transform.Position = Pool.Transform.TransformPoint(new Vector3(0, 0, i * gap));
                segments[i].SetActive(true);
            }
            Enabled = false;
        }
    }

    /// <summary>A lamp post whose lamp lights up while the player is near it.</summary>
    public static streetLight StreetLight(World world, SceneObject parent, Vector3 baseCenter, float armYaw = 0)
    {
        streetLight? light = null;
        world.Build(() =>
        {
            var o = world.CreateObject("StreetLight", parent);
            o.Transform.Position = baseCenter;
            o.Transform.Rotation = MathX.Euler(0, armYaw, 0);
            o.AddComponent(new SphereCollider { Radius = LightReach, IsTrigger = true, Center = new Vector3(0, 1, 0) });
            var post = world.CreateObject("Post", o);
            post.Transform.LocalPosition = new Vector3(0, 2f, 0);
            post.Transform.LocalScale = new Vector3(0.16f, 4f, 0.16f);
            post.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, Color.Hex("#3F4650")));
            post.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 1f });
            var arm = world.CreateObject("Arm", o);
            arm.Transform.LocalPosition = new Vector3(0, 3.95f, 0.5f);
            arm.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1.1f);
            arm.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#3F4650")));
            var lampObj = world.CreateObject("Lamp", o);
            lampObj.Transform.LocalPosition = new Vector3(0, 3.8f, 1f);
            lampObj.Transform.LocalScale = new Vector3(0.5f, 0.22f, 0.5f);
            var lamp = lampObj.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#8C8570")));
            var glow = world.CreateObject("Light", o);
            glow.Transform.LocalPosition = new Vector3(0, 3.5f, 1f);
            var point = glow.AddComponent(new PointLight { Color = new Color(1f, 0.85f, 0.55f), Intensity = 1.6f, Range = 9f });
            light = o.AddComponent(new streetLight { lightComponent = point, lamp = lamp });
        });
        return light!;
    }
}
