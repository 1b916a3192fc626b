using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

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
