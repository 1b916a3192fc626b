using System.Collections;
using System.Numerics;
using System.Text;
using ShadowErrands.Platform;

namespace ShadowErrands.UIAnim;

/// <summary>Activates its listed objects whenever it is enabled.</summary>
public sealed class ActivateAndDeactiveOnEnable : Component
{
    public SceneObject?[] _active_onEnable = Array.Empty<SceneObject?>();
    /// <summary>Kept for the scenes that fill it; nothing reads it.</summary>
    public SceneObject?[] _Deactive_onEnable = Array.Empty<SceneObject?>();

    public override void OnEnable()
    {
        foreach (var o in _active_onEnable) o?.SetActive(true);
    }
}
