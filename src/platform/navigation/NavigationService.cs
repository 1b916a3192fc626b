using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// The world's navigation: the walkable grid of the running level. Level content sets it when the
/// level is built; a scene load forgets it. Without a grid, agents walk straight lines.
/// </summary>
public sealed class NavigationService : IWorldSystem
{
    internal NavigationService(World world) { World = world; }

    public World World { get; }
    public int Order => SystemOrder.Navigation;

    public NavGrid? Grid { get; set; }

    /// <summary>
    /// A path into <paramref name="corners"/>; with no grid the straight line from start to end.
    /// </summary>
    public NavPathResult FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        if (Grid != null) return Grid.FindPath(from, to, corners);
        corners.Clear();
        corners.Add(from);
        corners.Add(to);
        return NavPathResult.Found;
    }

    /// <summary>Straight-line visibility on the grid; always true without one.</summary>
    public bool LineOfSight(Vector3 from, Vector3 to) => Grid == null || Grid.LineOfSight(from, to);

    /// <summary>The nearest walkable point within the grid's snap distance (the point itself without a grid).</summary>
    public bool FindNearestWalkable(Vector3 p, out Vector3 nearest)
    {
        if (Grid != null) return Grid.FindNearestWalkable(p, out nearest);
        nearest = p;
        return true;
    }

    void IWorldSystem.SceneUnloading() => Grid = null;
}
