using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests;

/// <summary>
/// Plays through the same controls a person uses: it tilts the left stick toward a point, relative
/// to the camera that is drawing, and presses on-screen controls by their actions.
/// </summary>
public sealed class PlayerBot
{
    readonly World _world;
    public PlayerBot(World world)
    {
        _world = world;
        Pad.PadConnected = true;
    }

    public ScriptedInput Pad => _world.Input.Scripted ?? throw new InvalidOperationException("the world has no scripted input");

    public SceneObject Player => _world.FindWithTag("Player") ?? throw new InvalidOperationException("no player");

    Camera? ViewCamera
    {
        get
        {
            foreach (var c in _world.FindObjectsOfType<Camera>())
                if (c.Enabled && c.Target == null && c.Owner.CompareTag(Camera.MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>Tilts the stick toward the world point (full tilt, or <paramref name="tilt"/>).</summary>
    public void Steer(Vector3 target, float tilt = 1f)
    {
        var dir = MathX.Flat(target - Player.Transform.Position);
        if (dir.LengthSquared() < 1e-6f) { Stop(); return; }
        dir = Vector3.Normalize(dir);
        var cam = ViewCamera;
        Vector3 fwd = cam != null ? MathX.Flat(cam.Transform.Forward) : Vector3.UnitZ;
        if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.UnitZ;
        fwd = Vector3.Normalize(fwd);
        var right = Vector3.Normalize(Vector3.Cross(fwd, Vector3.UnitY));   // viewer's right (−X for +Z)
        float h = Vector3.Dot(dir, right) * tilt, v = Vector3.Dot(dir, fwd) * tilt;
        Pad.SetAxis(PadAxis.LeftX, h);
        Pad.SetAxis(PadAxis.LeftY, -v);
    }

    public void Stop()
    {
        Pad.SetAxis(PadAxis.LeftX, 0);
        Pad.SetAxis(PadAxis.LeftY, 0);
    }

    /// <summary>Walks until within <paramref name="radius"/> of the point (flat distance); false on timeout.</summary>
    public bool WalkTo(Vector3 target, float radius = 0.8f, float timeout = 60f, Func<bool>? stopWhen = null)
    {
        float t = 0;
        while (t < timeout)
        {
            if (stopWhen != null && stopWhen()) { Stop(); return true; }
            if (MathX.FlatDistance(Player.Transform.Position, target) <= radius) { Stop(); return true; }
            Steer(target);
            _world.Step(Harness.Frame);
            t += Harness.Frame;
        }
        Stop();
        return false;
    }

    /// <summary>Walks a list of points in turn.</summary>
    public bool Follow(IEnumerable<Vector3> points, float radius = 0.8f, float timeout = 90f, Func<bool>? stopWhen = null)
    {
        foreach (var p in points)
            if (!WalkTo(p, radius, timeout, stopWhen)) return false;
        return true;
    }
}
