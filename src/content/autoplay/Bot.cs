using System.Collections;
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Autoplay;

/// <summary>A step of a bot's route that did not happen; its message names the step.</summary>
public sealed class BotStepFailed : Exception
{
    public BotStepFailed(string step) : base(step) { }
}

/// <summary>
/// Plays through the same controls a person uses: tilts the left stick toward a point relative to
/// the camera that is drawing, presses keys and clicks on-screen controls. Every move is a routine
/// that runs one frame at a time, so the same route plays in a test, headless or in the window.
/// </summary>
public sealed class Bot
{
    public World World { get; }
    public ScriptedInput Pad { get; }

    public Bot(World world, ScriptedInput pad)
    {
        World = world;
        Pad = pad;
        Pad.PadConnected = true;
    }

    public SceneObject Player => World.FindWithTag("Player") ?? throw new BotStepFailed("find the player");

    double Now => World.Time.UnscaledTime;

    Camera? ViewCamera
    {
        get
        {
            foreach (var c in World.FindObjectsOfType<Camera>())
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
        var right = Vector3.Normalize(Vector3.Cross(fwd, Vector3.UnitY));   // viewer's right
        Pad.SetAxis(PadAxis.LeftX, Vector3.Dot(dir, right) * tilt);
        Pad.SetAxis(PadAxis.LeftY, -Vector3.Dot(dir, fwd) * tilt);
    }

    /// <summary>Taps the control bound to the action (a key if one is bound, else a pad button, else a mouse button).</summary>
    public void Press(string action) => Use(action, k => Pad.Press(k), b => Pad.Press(b), m => Pad.Press(m));
    public void Hold(string action) => Use(action, k => Pad.Hold(k), b => Pad.Hold(b), m => Pad.Hold(m));
    public void Release(string action) => Use(action, k => Pad.Release(k), b => Pad.Release(b), m => Pad.Release(m));

    // Through the live bindings, so a player's own key choices do not stop the demo.
    void Use(string action, Action<Key> key, Action<PadButton> pad, Action<MouseButton> mouse)
    {
        var bindings = World.Input.Bindings.Get(action);
        foreach (var source in new[] { InputSource.Key, InputSource.Pad, InputSource.Mouse })
            foreach (var b in bindings)
            {
                if (b.Source != source) continue;
                switch (source)
                {
                    case InputSource.Key: key((Key)b.Code); break;
                    case InputSource.Pad: pad((PadButton)b.Code); break;
                    default: mouse((MouseButton)b.Code); break;
                }
                return;
            }
        throw new BotStepFailed($"press {action} (nothing is bound to it)");
    }

    public void Stop()
    {
        Pad.SetAxis(PadAxis.LeftX, 0);
        Pad.SetAxis(PadAxis.LeftY, 0);
    }

    // ---------- driving ----------

    /// <summary>The car being driven, if any.</summary>
    public CarController? DrivenCar
    {
        get
        {
            foreach (var c in World.FindObjectsOfType<CarController>())
                if (c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>Steers with the left stick and works the pedals with the triggers, toward the point.</summary>
    public void DriveToward(CarController car, Vector3 target, float cruise = 0.45f)
    {
        var t = car.Transform;
        var fwd = MathX.Flat(t.Forward);
        var to = MathX.Flat(target - t.Position);
        float dist = to.Length();
        if (fwd.LengthSquared() < 1e-6f || dist < 1e-3f) { StopDriving(); return; }
        fwd = Vector3.Normalize(fwd);
        to /= dist;
        // The side the wheels turn to when steering right.
        var right = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2));
        float across = Vector3.Dot(to, right), ahead = Vector3.Dot(to, fwd);
        float steer = ahead < 0 ? MathF.Sign(across == 0 ? 1 : across) : Math.Clamp(across * 2.5f, -1f, 1f);
        // Slow for tight turns and near the end.
        float want = cruise * (ahead < 0.7f ? 0.5f : 1f) * MathX.Clamp01(dist / 12f + 0.25f);
        float speed = car.Speed / MathF.Max(1f, car.TopSpeed);
        Pad.SetAxis(PadAxis.LeftX, steer);
        Pad.SetAxis(PadAxis.RightTrigger, speed < want ? 1f : 0f);
        Pad.SetAxis(PadAxis.LeftTrigger, speed > want + 0.15f ? 1f : 0f);
    }

    public void StopDriving()
    {
        Pad.SetAxis(PadAxis.LeftX, 0);
        Pad.SetAxis(PadAxis.RightTrigger, 0);
        Pad.SetAxis(PadAxis.LeftTrigger, 0);
    }

    /// <summary>Drives the car being driven through the points in turn (flat distance <paramref name="radius"/>).</summary>
    public IEnumerator DriveThrough(IEnumerable<Vector3> points, string step, float radius = 2.5f, float timeout = 90f, Func<bool>? stopWhen = null)
    {
        double end = Now + timeout;
        foreach (var p in points)
        {
            while (true)
            {
                if (stopWhen != null && stopWhen()) { StopDriving(); yield break; }
                var car = DrivenCar ?? throw new BotStepFailed($"{step} (no car is being driven)");
                if (MathX.FlatDistance(car.Transform.Position, p) <= radius) break;
                if (Now > end) { StopDriving(); throw new BotStepFailed($"{step} (not there within {timeout} s)"); }
                DriveToward(car, p);
                yield return null;
            }
        }
        StopDriving();
    }

    /// <summary>Fails the route at <paramref name="step"/> unless <paramref name="holds"/>.</summary>
    public static void Expect(bool holds, string step)
    {
        if (!holds) throw new BotStepFailed(step);
    }

    /// <summary>Walks until within <paramref name="radius"/> of the point (flat distance) or until <paramref name="stopWhen"/>.</summary>
    public IEnumerator WalkTo(Vector3 target, string step, float radius = 0.8f, float timeout = 60f, Func<bool>? stopWhen = null)
    {
        double end = Now + timeout;
        while (true)
        {
            if (stopWhen != null && stopWhen()) break;
            if (MathX.FlatDistance(Player.Transform.Position, target) <= radius) break;
            if (Now > end) { Stop(); throw new BotStepFailed($"{step} (not there within {timeout} s)"); }
            Steer(target);
            yield return null;
        }
        Stop();
    }

    /// <summary>Walks a list of points in turn.</summary>
    public IEnumerator Follow(IEnumerable<Vector3> points, string step, float radius = 0.8f, float timeout = 90f, Func<bool>? stopWhen = null)
    {
        foreach (var p in points)
        {
            yield return WalkTo(p, step, radius, timeout, stopWhen);
            if (stopWhen != null && stopWhen()) yield break;
        }
    }

    /// <summary>Waits, a frame at a time, until the condition holds.</summary>
    public IEnumerator Until(Func<bool> condition, string step, float timeout)
    {
        double end = Now + timeout;
        while (!condition())
        {
            if (Now > end) throw new BotStepFailed($"{step} (not within {timeout} s)");
            yield return null;
        }
    }

    public static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    /// <summary>Waits that many seconds of the clock that runs even while the game is stopped.</summary>
    public IEnumerator Seconds(float seconds)
    {
        double end = Now + seconds;
        while (Now < end - 1e-6) yield return null;
    }

    /// <summary>
    /// Closes a full-screen advert the way a player does: waits for its close control (a rewarded
    /// video is watched to its end) and presses it.
    /// </summary>
    public IEnumerator DismissAdverts(float timeout = 30f)
    {
        var ads = World.Services.Get<SimulatedAdvertising>();
        if (ads == null) yield break;
        double end = Now + timeout;
        while (ads.CoversScreen)
        {
            if (Now > end) throw new BotStepFailed($"close the advert (not within {timeout} s)");
            if (ads.CanClose && ads.ControlRect is RectF r) Pad.Click(r.Center);
            yield return null;
        }
    }

    /// <summary>Clicks the active interface object of that name (after closing any advert over it), then lets three frames pass.</summary>
    public IEnumerator Click(string name)
    {
        yield return DismissAdverts();
        var o = World.Find(name) ?? throw new BotStepFailed($"click \"{name}\" (nothing of that name is showing)");
        // A control a key prompt stands in for is pressed where the prompt is, as a desktop player would.
        var rect = o.GetComponent<ControlButton>()?.PressRect ?? o.GetComponent<UIRect>()
            ?? throw new BotStepFailed($"click \"{name}\" (not an interface control)");
        // A control still growing or sliding in is clicked once it has come to rest, as a player would.
        double end = Now + 3;
        var last = rect.ScreenRect;
        while (true)
        {
            yield return null;
            var now = rect.ScreenRect;
            if (now.W > 1 && now.H > 1 && now == last) break;
            if (Now > end) throw new BotStepFailed($"click \"{name}\" (it never came to rest on the screen)");
            last = now;
        }
        Pad.Click(rect.ScreenRect.Center);
        yield return Frames(3);
    }

    /// <summary>
    /// Drags with the mouse from the active interface object <paramref name="from"/> to
    /// <paramref name="to"/>: press, a steady move over <paramref name="frames"/> frames, release.
    /// </summary>
    public IEnumerator Drag(string from, string to, int frames = 12)
    {
        var a = World.Find(from)?.GetComponent<UIRect>() ?? throw new BotStepFailed($"drag \"{from}\" (no such interface object is showing)");
        var b = World.Find(to)?.GetComponent<UIRect>() ?? throw new BotStepFailed($"drag onto \"{to}\" (no such interface object is showing)");
        var start = a.ScreenRect.Center;
        var end = b.ScreenRect.Center;
        Pad.MovePointer(start);
        yield return null;
        Pad.Hold(MouseButton.Left);
        yield return null;
        for (int i = 1; i <= frames; i++)
        {
            Pad.MovePointer(Vector2.Lerp(start, end, i / (float)frames));
            yield return null;
        }
        Pad.Release(MouseButton.Left);
        yield return Frames(2);
    }
}
