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

/// <summary>A frame on the board that takes the one picture with its identifier.</summary>
public sealed class DropMe : Component, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Where the placed picture shows.</summary>
    public Image? receivingImage;
    public int ImagePanel_ID;
    public bool ImageDroppedInPlace;
    public DragToPanelManager? DPM;

    /// <summary>Frames that wake after their board started join it then.</summary>
    public override void OnEnable()
    {
        if (DPM != null) return;
        GetComponentInParent<DragToPanelManager>()?.Register(this);
    }

    public void OnPointerEnter(PointerEvent e) { }
    public void OnPointerExit(PointerEvent e) { }

    public void OnDrop(PointerEvent e) => Receive(e.DragObject);

    /// <summary>
    /// Places the picture dragged from <paramref name="dragged"/> if it is this frame's. A frame
    /// already filled takes nothing more. True when the picture was placed.
    /// </summary>
    public bool Receive(SceneObject? dragged)
    {
        if (receivingImage == null || ImageDroppedInPlace) return false;
        var drag = dragged?.GetComponent<DragMe>();
        var picture = dragged?.GetComponent<Image>();
        var sprite = drag != null ? picture?.ActiveSprite : null;
        int id = drag != null && picture != null ? drag.Image_ID : -1;
        if (id != ImagePanel_ID || sprite == null || drag!.ImageDroppedInPlace) return false;
        receivingImage.OverrideSprite = sprite;
        receivingImage.Color = Color.White;
        drag.ImageDroppedInPlace = true;
        ImageDroppedInPlace = true;
        DPM?.ImageDroppedInPlace(this);
        return true;
    }
}

/// <summary>
/// The board that holds the frames: counts those still empty and runs its completion calls once,
/// when the last one is filled.
/// </summary>
public sealed class DragToPanelManager : Component
{
    public sealed class TriggerEvents : SceneEvent { }

    public readonly List<DropMe> DropImageContainers = new();
    /// <summary>Frames still empty.</summary>
    public int DI_ContainerCount;
    public TriggerEvents ActivityCompleteEvents = new();

    public bool IsComplete { get; private set; }

    public override void Start()
    {
        foreach (var frame in Owner.GetComponentsInChildren<DropMe>()) Register(frame);
    }

    /// <summary>Takes a frame onto the board (once).</summary>
    public void Register(DropMe frame)
    {
        if (DropImageContainers.Contains(frame)) return;
        DropImageContainers.Add(frame);
        frame.DPM = this;
        if (!frame.ImageDroppedInPlace) DI_ContainerCount++;
    }

    /// <summary>A frame of this board was filled.</summary>
    public void ImageDroppedInPlace(DropMe frame)
    {
        if (!DropImageContainers.Contains(frame)) return;
        DI_ContainerCount = 0;
        foreach (var f in DropImageContainers) if (!f.ImageDroppedInPlace) DI_ContainerCount++;
        if (DI_ContainerCount > 0 || IsComplete) return;
        IsComplete = true;
        ActivityCompleteEvents.Invoke();
    }
}
