using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// A picture the player drags onto its frame. Each pointer that drags it gets its own copy, drawn
/// on top of the canvas and passing hits through to the frame beneath; the picture itself stays
/// put until a drag ends on the right frame, and then it is hidden.
/// </summary>
public sealed class DragMe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string IconName = "icon";

    public bool dragOnSurfaces = true;
    public readonly Dictionary<int, SceneObject> m_DraggingIcons = new();
    public readonly Dictionary<int, UIRect> m_DraggingPlanes = new();
    public int Image_ID;
    public bool ImageDroppedInPlace;

    public void OnBeginDrag(PointerEvent e)
    {
        if (BeginCopy(e.PointerId) == null) return;
        SetDraggedPosition(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (m_DraggingIcons.ContainsKey(e.PointerId)) SetDraggedPosition(e);
    }

    public void OnEndDrag(PointerEvent e) => EndCopy(e.PointerId);

    /// <summary>
    /// Makes the dragged copy for a pointer (the mouse, a finger, or the keyboard's pick) as the
    /// canvas's last child, so it draws on top. None when the picture is on no canvas.
    /// </summary>
    public SceneObject? BeginCopy(int pointerId)
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return null;
        var picture = GetComponent<Image>();
        // A second begin for the same pointer replaces its copy rather than leaving one behind.
        if (m_DraggingIcons.TryGetValue(pointerId, out var old)) World.Destroy(old);

        var icon = World.CreateObject(IconName, canvas.Owner);
        icon.Transform.SetAsLastSibling();
        var rect = icon.AddComponent<UIRect>();
        var image = icon.AddComponent(new Image { RaycastTarget = false, Sprite = picture?.ActiveSprite });
        icon.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        var own = GetComponent<UIRect>();
        if (image.Sprite != null) image.SetNativeSize();
        else if (own != null) rect.SizeDelta = own.Size;
        m_DraggingIcons[pointerId] = icon;

        var plane = dragOnSurfaces ? own : canvas.Owner.GetComponent<UIRect>();
        if (plane != null) m_DraggingPlanes[pointerId] = plane;
        return icon;
    }

    /// <summary>Moves a pointer's copy to a screen point.</summary>
    public void PlaceCopy(int pointerId, Vector2 screen)
    {
        if (!m_DraggingIcons.TryGetValue(pointerId, out var icon)) return;
        var rect = icon.GetComponent<UIRect>();
        if (rect == null || !m_DraggingPlanes.TryGetValue(pointerId, out var plane)) return;
        // The canvas is flat: the pointer always lands on the plane, and the copy takes its turn.
        rect.SetScreenPosition(screen);
        rect.Rotation = plane.Rotation;
    }

    /// <summary>Ends a pointer's drag: its copy goes, and a picture now in its frame is hidden.</summary>
    public void EndCopy(int pointerId)
    {
        if (m_DraggingIcons.TryGetValue(pointerId, out var icon))
        {
            World.Destroy(icon);
            m_DraggingIcons.Remove(pointerId);
        }
        m_DraggingPlanes.Remove(pointerId);
        if (ImageDroppedInPlace) Owner.SetActive(false);
    }

    /// <summary>
    /// A picture hidden mid-drag (its board closed by the very drop that completed it) hears no end
    /// of the drag: its copies go with it.
    /// </summary>
    public override void OnDisable()
    {
        foreach (var icon in m_DraggingIcons.Values) World.Destroy(icon);
        m_DraggingIcons.Clear();
        m_DraggingPlanes.Clear();
    }

    /// <summary>The copy this pointer drags, if any.</summary>
    public SceneObject? IconOf(int pointerId) => m_DraggingIcons.TryGetValue(pointerId, out var o) ? o : null;

    void SetDraggedPosition(PointerEvent e)
    {
        if (dragOnSurfaces && e.ObjectUnderPointer?.GetComponent<UIRect>() is { } surface)
            m_DraggingPlanes[e.PointerId] = surface;
        PlaceCopy(e.PointerId, e.Position);
    }
}
