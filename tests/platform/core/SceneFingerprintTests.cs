/*
 * Checks that a scene's fingerprint depends on its content alone. Build makes the same small level
 * in whatever world it is given, then applies an optional change to the finished objects. The test
 * compares two untouched builds, which must agree, with a changed one, which must differ.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Core;

public class SceneFingerprintTests
{
    sealed class Marker : Component { }

    static SceneObject Build(World w, Action<SceneObject, SceneObject>? change = null)
    {
        var root = w.CreateObject("Level");
        var guard = w.CreateObject("Guard", root);
        guard.Transform.LocalPosition = new Vector3(3, 0, -2);
        guard.Tag = "Enemy";
        guard.AddComponent<Marker>();
        w.CreateObject("Crate", root).Transform.LocalScale = new Vector3(1, 2, 1);
        change?.Invoke(root, guard);
        return root;
    }

    /// <summary>
    /// Each entry alters one thing only, so a failure points to the property the fingerprint
    /// misses. The move is from x = 3 to 3.01, which also shows that small shifts are not rounded
    /// away.
    /// </summary>
    public static IEnumerable<object[]> Changes() => new[]
    {
        new object[] { "a guard moved a centimetre", (Action<SceneObject, SceneObject>)((_, g) => g.Transform.LocalPosition += new Vector3(0.01f, 0, 0)) },
        new object[] { "a guard renamed", (Action<SceneObject, SceneObject>)((_, g) => g.Name = "Guard2") },
        new object[] { "a guard retagged", (Action<SceneObject, SceneObject>)((_, g) => g.Tag = "Untagged") },
        new object[] { "a guard switched off", (Action<SceneObject, SceneObject>)((_, g) => g.SetActive(false)) },
        new object[] { "a component added", (Action<SceneObject, SceneObject>)((r, _) => r.AddComponent<Marker>()) },
        new object[] { "an object added", (Action<SceneObject, SceneObject>)((r, _) => r.World.CreateObject("Lamp", r)) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_same_build_gives_the_same_number_and_any_change_another(string what, Action<SceneObject, SceneObject> change)
    {
        ulong a = SceneFingerprint.Of(Build(new World()));
        // A second new world keeps anything tied to one world or one object instance from passing
        // as content.
        Assert.Equal(a, SceneFingerprint.Of(Build(new World())));
        // The description is passed as the message so that a failure names the change.
        Assert.True(a != SceneFingerprint.Of(Build(new World(), change)), what);
    }
}
