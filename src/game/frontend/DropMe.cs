using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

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
