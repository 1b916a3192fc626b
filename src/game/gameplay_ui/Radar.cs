using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

/// <summary>
/// Gives each tracked object two markers on the layer the minimap camera sees: one riding on the
/// object while it is within range, one pinned to the edge of the range in its direction beyond.
/// </summary>
public sealed class Radar : Component
{
    public const string LayerRadar = "Radar", LayerInvisible = "Invisible";

    public SceneObject[] trackedObjects = Array.Empty<SceneObject>();
    public List<SceneObject> radarObjects = new();
    /// <summary>The marker template; it has a child named "radarSprite".</summary>
    public Func<World, SceneObject>? radarPrefab;
    public List<SceneObject> borderObjects = new();
    /// <summary>Range in metres.</summary>
    public float switchDistance = 20f;
    public Transform? helpTransform;
    /// <summary>The level's goals are tracked besides <see cref="trackedObjects"/>.</summary>
    public bool TrackGoals = true;

    // Per marker pair: what it tracks and the two pictures, found once.
    readonly List<SceneObject> _tracked = new();
    readonly List<SceneObject?> _ridingSprite = new(), _borderSprite = new();
    // Places of the errand's steps: shown only while their step is the current one.
    readonly HashSet<SceneObject> _stepPlaces = new();
    Errand? _errand;
    int _radarLayer = Layers.Radar, _invisibleLayer = Layers.Invisible;

    public IReadOnlyList<SceneObject> Tracked => _tracked;

    public override void Start()
    {
        int r = Layers.NameToLayer(LayerRadar), inv = Layers.NameToLayer(LayerInvisible);
        if (r >= 0) _radarLayer = r;
        if (inv >= 0) _invisibleLayer = inv;
        var all = new List<SceneObject>(trackedObjects);
        if (TrackGoals)
        {
            var gm = World.Find(GameManager.ObjectName)?.GetComponent<GameManager>();
            if (gm != null)
                foreach (var goal in gm.Objectives) goal.RadarTargets(all);
            _errand = Errand.Of(gm);
            if (_errand != null)
                foreach (var step in _errand.Steps)
                    if (step.Place?.Invoke() is { } place && place.Alive && !all.Contains(place)) { all.Add(place); _stepPlaces.Add(place); }
        }
        foreach (var o in all)
        {
            if (o == null || !o.Alive || _tracked.Contains(o) || radarPrefab == null) continue;
            var riding = World.Instantiate(radarPrefab, o.Transform.Position, Quaternion.Identity, o);
            var border = World.Instantiate(radarPrefab, o.Transform.Position, Quaternion.Identity, o);
            _tracked.Add(o);
            radarObjects.Add(riding);
            borderObjects.Add(border);
            _ridingSprite.Add(riding.Transform.Find(ObjectNames.RadarSprite)?.Owner);
            _borderSprite.Add(border.Transform.Find(ObjectNames.RadarSprite)?.Owner);
        }
    }

    public override void FixedUpdate() => Step();

    /// <summary>Places and layers every marker pair; pairs whose object is gone are dropped.</summary>
    public void Step()
    {
        var centre = Transform.Position;
        var current = _stepPlaces.Count > 0 ? _errand?.CurrentPlace : null;
        for (int i = radarObjects.Count - 1; i >= 0; i--)
        {
            var riding = radarObjects[i];
            var border = borderObjects[i];
            if (!_tracked[i].Alive || !riding.Alive || !border.Alive)
            {
                Drop(i);
                continue;
            }
            if (_stepPlaces.Contains(_tracked[i]) && _tracked[i] != current)
            {
                SetLayer(riding, _ridingSprite[i], _invisibleLayer);
                SetLayer(border, _borderSprite[i], _invisibleLayer);
                continue;
            }
            // Flat: the minimap looks straight down, so height makes no difference to the range.
            var to = MathX.Flat(riding.Transform.Position - centre);
            float d = to.Length();
            if (d > switchDistance)
            {
                var dir = to / d;
                if (helpTransform != null)
                {
                    helpTransform.Position = centre;
                    helpTransform.LookAt(centre + dir);
                    dir = MathX.Flat(helpTransform.Forward);
                    if (dir.LengthSquared() > 1e-8f) dir = Vector3.Normalize(dir);
                }
                var edge = centre + dir * switchDistance;
                border.Transform.Position = new Vector3(edge.X, riding.Transform.Position.Y, edge.Z);
                SetLayer(riding, _ridingSprite[i], _invisibleLayer);
                SetLayer(border, _borderSprite[i], _radarLayer);
            }
            else
            {
                SetLayer(riding, _ridingSprite[i], _radarLayer);
                SetLayer(border, _borderSprite[i], _invisibleLayer);
            }
        }
    }

    void Drop(int i)
    {
        if (radarObjects[i].Alive) World.Destroy(radarObjects[i]);
        if (borderObjects[i].Alive) World.Destroy(borderObjects[i]);
        radarObjects.RemoveAt(i);
        borderObjects.RemoveAt(i);
        _tracked.RemoveAt(i);
        _ridingSprite.RemoveAt(i);
        _borderSprite.RemoveAt(i);
    }

    static void SetLayer(SceneObject marker, SceneObject? sprite, int layer)
    {
        marker.Layer = layer;
        if (sprite != null) sprite.Layer = layer;
    }
}
