/*
 * Drives the UI pointer handling from outside: each test builds a canvas world with a scripted
 * pointer, places panels or buttons at known spots, and checks what a raycast hits or which events
 * arrive. Input is queued on the scripted device and takes effect when frames are run, so the
 * split of moves, presses and releases over frames is part of each scenario. The nested components
 * at the end are probes that write the events they receive into a list shared with the test, which
 * then compares the order of the entries.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.UI;

public class PointerTests
{
    public enum Overlay { Plain, RaycastTargetOff, NonBlockingGroup, BlockingGroup, Hidden }

    /// <summary>
    /// The screen is 1280 by 720, so its centre is (640, 360). The front panel spans x 540 to 740
    /// and the back one 440 to 840. The centre is therefore over both, while 150 to the right (x
    /// 790) is over the back one alone.
    /// </summary>
    [Theory]
    [InlineData(Overlay.Plain, "front")]
    [InlineData(Overlay.RaycastTargetOff, "back")]
    [InlineData(Overlay.NonBlockingGroup, "back")]
    [InlineData(Overlay.BlockingGroup, "front")]
    [InlineData(Overlay.Hidden, "back")]
    public void The_topmost_raycast_target_is_hit(Overlay overlay, string expected)
    {
        var (w, _, canvas) = UiFixture.NewCanvasWorld();
        Gui.Panel(canvas, "back", UIPlace.Center(400, 400), Color.Red);
        // The groups and the inactive flag are put on this parent and not on the front panel, so
        // those cases pass only if the parent's state reaches its children.
        var holder = Gui.Rect(canvas, "holder", UIPlace.Fill);
        var front = Gui.Panel(holder, "front", UIPlace.Center(200, 200), Color.Blue);
        switch (overlay)
        {
            case Overlay.RaycastTargetOff: front.RaycastTarget = false; break;
            case Overlay.NonBlockingGroup: holder.Owner.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // Only Interactable is turned off here, and the front panel is still expected. Being
            // non-interactable must not make a graphic transparent to the pointer; that is what
            // BlocksRaycasts does.
            case Overlay.BlockingGroup: holder.Owner.AddComponent<CanvasGroup>().Interactable = false; break;
            case Overlay.Hidden: holder.Owner.SetActive(false); break;
        }

        var centre = new Vector2(640, 360);
        Assert.Equal(expected, w.UIEvents.Raycast(centre)?.Name);
        // Outside the front image only the back one is there; outside both, nothing.
        Assert.Equal("back", w.UIEvents.Raycast(centre + new Vector2(150, 0))?.Name);
        Assert.Null(w.UIEvents.Raycast(new Vector2(10, 10)));
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_hit_first_whatever_its_creation_order()
    {
        var (w, _, low) = UiFixture.NewCanvasWorld();
        var high = Gui.Canvas(w, "high", sortOrder: 5);
        var third = Gui.Canvas(w, "third", sortOrder: 0);
        // The panels are added with the high canvas first, so neither the order of the canvases
        // nor that of the panels can explain the first hit. All three fill the screen, which puts
        // any point over all of them.
        Gui.Panel(high, "on high", UIPlace.Fill);
        Gui.Panel(low, "on low", UIPlace.Fill);
        Gui.Panel(third, "on third", UIPlace.Fill);

        Assert.Equal("on high", w.UIEvents.Raycast(new Vector2(100, 100))?.Name);
        // The order is changed after a raycast has already run, so a hit order fixed at creation
        // or at the first raycast would fail the next assertion.
        high.SortOrder = -1;
        // Among equal sort orders the later canvas draws on top, so it is hit first.
        Assert.Equal("on third", w.UIEvents.Raycast(new Vector2(100, 100))?.Name);
    }

    [Fact]
    public void A_non_interactable_button_gets_no_click_and_lets_none_through()
    {
        var (w, input, canvas) = UiFixture.NewCanvasWorld();
        int behind = 0, clicked = 0;
        // This button fills the canvas behind the other one, so a click that fell through would
        // raise its count. The pair (1, 0) after each click means one accepted click so far and
        // nothing passed through.
        Gui.Button(canvas, "behind", "", UIPlace.Fill, () => behind++);
        var button = Gui.Button(canvas, "button", "OK", UIPlace.Center(200, 80), () => clicked++);
        var at = UiFixture.CenterOf(button);

        w.ClickAt(input, at);
        Assert.Equal((1, 0), (clicked, behind));

        button.Interactable = false;
        w.ClickAt(input, at);
        Assert.Equal((1, 0), (clicked, behind));

        // A non-interactable group above disables it the same way.
        button.Interactable = true;
        // The button's own flag has just been set back to true, which leaves the group on the
        // canvas as the reason for the click being refused.
        canvas.Owner.AddComponent<CanvasGroup>().Interactable = false;
        w.ClickAt(input, at);
        Assert.Equal((1, 0), (clicked, behind));
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_control()
    {
        var (w, input, canvas) = UiFixture.NewCanvasWorld();
        int clicks = 0;
        var button = Gui.Button(canvas, "button", "OK", UIPlace.Center(200, 80), () => clicks++);
        var at = UiFixture.CenterOf(button);

        input.MovePointer(at);
        input.Hold(MouseButton.Left);
        // A frame runs between press and release so that the press is handled by itself and
        // IsPointerDown can be seen while the button is held.
        w.RunFrames(1);
        Assert.True(button.IsPointerDown);
        // The button is 200 wide, so 300 to the right of its centre is 200 past its edge. The
        // release there must clear IsPointerDown without counting as a click.
        input.MovePointer(at + new Vector2(300, 0));
        input.Release(MouseButton.Left);
        w.RunFrames(1);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPointerDown);

        // Pressed outside, released over it: not a click either.
        input.MovePointer(10, 10);
        input.Hold(MouseButton.Left);
        w.RunFrames(1);
        input.MovePointer(at);
        input.Release(MouseButton.Left);
        w.RunFrames(1);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_across_nested_objects()
    {
        var (w, input, canvas) = UiFixture.NewCanvasWorld();
        var log = new List<string>();
        // The outer panel spans x 440 to 840 and the inner one 590 to 690, both centred on (640,
        // 360), so x 790 lies in the outer panel alone.
        var outer = Gui.Panel(canvas, "outer", UIPlace.Center(400, 400));
        outer.Owner.AddComponent(new Journal(log, "outer"));
        var inner = Gui.Panel(outer, "inner", UIPlace.Center(100, 100));
        inner.Owner.AddComponent(new Journal(log, "inner"));

        input.MovePointer(640 + 150, 360); // outer only
        w.RunFrames(1);
        input.MovePointer(640, 360);       // inner, still inside outer
        w.RunFrames(1);
        input.MovePointer(5, 5);           // out of both
        w.RunFrames(1);
        // Moving onto the child must not log an exit for the parent, since the pointer is still
        // inside it. On leaving both in one move, the child's exit comes before the parent's.
        Assert.Equal(new[] { "outer enter", "inner enter", "inner exit", "outer exit" }, log);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)] // an icon that blocks the pointer hides the frame beneath it
    public void A_drop_goes_to_the_object_under_the_pointer(bool iconBlocksRaycasts, int expectedDrops)
    {
        var (w, input, canvas) = UiFixture.NewCanvasWorld();
        var log = new List<string>();
        var picture = Gui.Panel(canvas, "picture", UIPlace.At(Anchor.Left, 100, 0, 120, 120), Color.Green);
        var source = picture.Owner.AddComponent(new DragSource(log) { IconBlocksRaycasts = iconBlocksRaycasts });
        var frame = Gui.Panel(canvas, "frame", UIPlace.At(Anchor.Right, -100, 0, 160, 160), Color.Gray);
        var target = frame.Owner.AddComponent(new DropTarget(log));
        var from = UiFixture.CenterOf(picture);
        var to = UiFixture.CenterOf(frame);

        input.MovePointer(from);
        input.Hold(MouseButton.Left);
        w.RunFrames(1);
        // Moving with the button held is what starts the drag. By the end of this frame
        // OnBeginDrag must have created the icon, or the assertion below fails.
        input.MovePointer(Vector2.Lerp(from, to, 0.5f));
        w.RunFrames(1);
        Assert.NotNull(source.Icon);
        input.MovePointer(to);
        // The icon is brought over the frame before the button is released, so in the blocking
        // case it already lies between the pointer and the drop target.
        w.RunFrames(1);
        // The copy follows the pointer.
        var iconCentre = source.Icon!.Owner.Rect()!.ScreenRect.Center;
        Assert.True(Vector2.Distance(to, iconCentre) < 0.5f, $"icon at {iconCentre}, pointer at {to}");
        input.Release(MouseButton.Left);
        w.RunFrames(1);

        Assert.Equal(expectedDrops, target.Drops.Count);
        if (expectedDrops == 1)
        {
            var (dragged, under) = target.Drops[0];
            Assert.Same(picture.Owner, dragged);
            Assert.Same(frame.Owner, under);
            // Drag entries are filtered out because their number depends on how many frames the
            // drag lasts. What matters is that the drop arrives before the end; that drags
            // happened at all is checked separately below.
            Assert.Equal(new[] { "begin", "drop on frame", "end" }, log.Where(l => l != "drag").ToArray());
        }
        else Assert.Equal(new[] { "begin", "end" }, log.Where(l => l != "drag").ToArray());
        Assert.Contains("drag", log);
        // OnEndDrag destroys the icon whether or not anything took the drop, so none may be left
        // in the world.
        Assert.Null(w.Find("icon"));
    }

    [Fact]
    public void A_resting_pointer_notices_a_panel_opening_under_it_within_a_few_frames_and_clicks_it_at_once()
    {
        var (w, input, canvas) = UiFixture.NewCanvasWorld();
        var log = new List<string>();
        int clicks = 0;
        var button = Gui.Button(canvas, "late", "OK", UIPlace.Center(200, 80), () => clicks++);
        button.Owner.AddComponent(new Journal(log, "late"));
        // The button is hidden before the pointer arrives and before any frame runs, so the
        // pointer comes to rest over nothing and no enter event is logged early.
        button.Owner.SetActive(false);
        var at = UiFixture.CenterOf(button);
        input.MovePointer(at);
        w.Step(Harness.Frame);
        w.Step(Harness.Frame);

        button.Owner.SetActive(true);
        int frames = 0;
        // The limit of 60 frames ends the loop if the enter event never comes, so the test then
        // fails on the assertion below and does not hang.
        while (log.Count == 0 && frames < 60) { w.Step(Harness.Frame); frames++; }
        Assert.Equal(new[] { "late enter" }, log);
        // A pointer at rest may be rechecked only now and then, so a delay of several frames is
        // allowed, up to RestingRecheckFrames. Raising that constant raises this bound with it.
        Assert.InRange(frames, 1, UIEventSystem.RestingRecheckFrames);

        // Gone from under the pointer: seen on the next frame, not a recheck later.
        button.Owner.SetActive(false);
        w.Step(Harness.Frame);
        Assert.Null(w.UIEvents.Pointer.GraphicUnderPointer);

        // Shown again and clicked straight away: the press looks afresh.
        button.Owner.SetActive(true);
        w.ClickAt(input, at);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Logs enter and exit with its own id. Several of these can share one list, which puts the
    /// events of different objects into a single order.
    /// </summary>
    sealed class Journal : Component, IPointerEnterHandler, IPointerExitHandler
    {
        readonly List<string> _log; readonly string _id;
        public Journal(List<string> log, string id) { _log = log; _id = id; }
        public void OnPointerEnter(PointerEvent e) => _log.Add(_id + " enter");
        public void OnPointerExit(PointerEvent e) => _log.Add(_id + " exit");
    }

    /// <summary>Drags a copy of its picture on top of everything, as a drag-and-drop activity does.</summary>
    sealed class DragSource : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        readonly List<string> _log;
        /// <summary>
        /// Read once, in OnBeginDrag, so it has to be set before the drag starts.
        /// </summary>
        public bool IconBlocksRaycasts;
        public Image? Icon;
        public DragSource(List<string> log) { _log = log; }

        public void OnBeginDrag(PointerEvent e)
        {
            _log.Add("begin");
            var canvas = Owner.Rect()!.Canvas!;
            Icon = Gui.Panel(canvas, "icon", UIPlace.Center(120, 120), Color.Green);
            // As last sibling the icon is drawn over the frame. That makes it the topmost
            // candidate for the pointer, so whether the drop reaches the frame depends on
            // BlocksRaycasts.
            Icon.Transform.SetAsLastSibling();
            Icon.Owner.AddComponent<CanvasGroup>().BlocksRaycasts = IconBlocksRaycasts;
            Icon.Owner.Rect()!.SetScreenPosition(e.Position);
        }

        public void OnDrag(PointerEvent e)
        {
            _log.Add("drag");
            Icon?.Owner.Rect()!.SetScreenPosition(e.Position);
        }

        public void OnEndDrag(PointerEvent e)
        {
            _log.Add("end");
            if (Icon != null) World.Destroy(Icon.Owner);
            Icon = null;
        }
    }

    sealed class DropTarget : Component, IDropHandler
    {
        readonly List<string> _log;
        /// <summary>
        /// Keeps both objects of each event so that the test can compare them by reference with the
        /// picture and the frame, and not just by name.
        /// </summary>
        public readonly List<(SceneObject? dragged, SceneObject? under)> Drops = new();
        public DropTarget(List<string> log) { _log = log; }
        public void OnDrop(PointerEvent e)
        {
            _log.Add("drop on " + Name);
            Drops.Add((e.DragObject, e.ObjectUnderPointer));
        }
    }
}
