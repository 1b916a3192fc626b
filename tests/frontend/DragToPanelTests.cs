/*
 * Plays the evidence board from end to end: photos are carried onto frames by a scripted mouse,
 * keyboard or gamepad, and the board completes when no counted frame is left empty. BoardFixture
 * builds the real board in its own world, counts completions and leave clicks, and offers Drag,
 * which turns a photo and a frame into pointer moves and frames. The tests then follow three
 * signs: the manager's count of frames still to fill, the dragged copy under the canvas, and the
 * Completed counter.
 */
using System.Numerics;
using ShadowErrands.Content.UI;
using ShadowErrands.Frontend;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Platform.UI;

namespace ShadowErrands.Tests.Frontend;

public class DragToPanelTests
{
    /// <summary>The real evidence board on a canvas of its own, driven by a scripted mouse, keys and pad.</summary>
    sealed class BoardFixture
    {
        public readonly ShadowErrands.Platform.World W;
        public readonly ScriptedInput Input;
        public readonly Canvas Canvas;
        public readonly EvidenceBoardParts Board;
        /// <summary>
        /// Counters rather than flags, so a completion that fires twice shows up as 2.
        /// </summary>
        public int Completed, Left;

        /// <summary>
        /// The optional callback runs inside the build, once the parts exist but before the first
        /// frame, so a test can put a frame to sleep or add a photo before the board counts its
        /// frames.
        /// </summary>
        public BoardFixture(Action<EvidenceBoardParts>? before = null)
        {
            (W, Input, Canvas) = UiFixture.NewCanvasWorld();
            // A readonly field cannot be assigned inside a lambda, so the parts come out through
            // this local.
            EvidenceBoardParts parts = null!;
            W.Build(() =>
            {
                parts = EvidenceBoard.Build(Canvas.Owner, () => Left++);
                before?.Invoke(parts);
            });
            Board = parts;
            Board.Manager.ActivityCompleteEvents.AddListener(() => Completed++);
            W.RunFrames(2);
        }

        /// <summary>
        /// Looks up by identifier, not by position in the list; First throws if the board has no
        /// match.
        /// </summary>
        public DragMe Photo(int id) => Board.Photos.First(p => p.Image_ID == id);
        public DropMe Frame(int id) => Board.Frames.First(f => f.ImagePanel_ID == id);
        static Vector2 At(Component c) => c.Owner.GetComponent<UIRect>()!.ScreenRect.Center;

        /// <summary>Presses on the photo, moves to the frame in steps, and lets go; <paramref name="midway"/> runs half way.</summary>
        public void Drag(Component photo, Component frame, Action? midway = null)
        {
            // Both centres are read before anything moves, so the path stays fixed whatever the
            // drag does to the layout.
            var a = At(photo);
            var b = At(frame);
            // The pointer rests on the photo for a frame before the press, and the press gets a
            // frame before the first move, so that the input sees them as separate steps.
            Input.MovePointer(a);
            W.RunFrames(1);
            Input.Hold(MouseButton.Left);
            W.RunFrames(1);
            for (int i = 1; i <= 10; i++)
            {
                Input.MovePointer(Vector2.Lerp(a, b, i / 10f));
                W.RunFrames(1);
                // Step 5 of 10 puts the pointer at 0.5 of the way, and its frame has already run
                // when the callback looks.
                if (i == 5) midway?.Invoke();
            }
            Input.Release(MouseButton.Left);
            W.RunFrames(2);
        }

        /// <summary>
        /// Null when no copy is under the canvas, which is how the tests tell that a drag was
        /// cleaned up.
        /// </summary>
        public SceneObject? Icon => Canvas.Owner.Transform.Find(DragMe.IconName)?.Owner;
    }

    /// <summary>
    /// The manager's count is followed throughout: 3 at the start, still 3 after the wrong frame, 1
    /// after photos 1 and 3, and 0 after photo 2, the only drop that may raise the completion
    /// event.
    /// </summary>
    [Fact]
    public void A_photo_dragged_onto_its_frame_stays_there_a_wrong_frame_sends_it_back_and_the_board_completes_once()
    {
        var f = new BoardFixture();
        Assert.Equal(3, f.Board.Manager.DI_ContainerCount);

        // Mid-drag a copy of the picture follows the pointer, on top of everything.
        f.Drag(f.Photo(1), f.Frame(2), midway: () =>
        {
            var icon = f.Icon;
            Assert.NotNull(icon);
            Assert.Same(icon!.Transform, f.Canvas.Owner.Transform.Children[^1]);
            Assert.Same(f.Photo(1).GetComponent<Image>()!.Sprite, icon.GetComponent<Image>()!.Sprite);
            // The copy lies under the pointer for the whole drag, so it must not block raycasts or
            // it would hide the frame meant to receive the drop.
            Assert.False(icon.GetComponent<CanvasGroup>()!.BlocksRaycasts);
            Assert.True(f.Photo(1).Owner.ActiveSelf);
        });
        Assert.Null(f.Icon);
        Assert.True(f.Photo(1).Owner.ActiveSelf);   // back where it was
        Assert.False(f.Frame(2).ImageDroppedInPlace);
        Assert.Null(f.Frame(2).receivingImage!.OverrideSprite);
        Assert.Equal(3, f.Board.Manager.DI_ContainerCount);

        // Photo 2 is left for last, so the frame that refused photo 1 must still accept its own.
        foreach (int id in new[] { 1, 3 })
        {
            f.Drag(f.Photo(id), f.Frame(id));
            Assert.False(f.Photo(id).Owner.ActiveSelf);
            Assert.True(f.Frame(id).ImageDroppedInPlace);
            Assert.Same(f.Photo(id).GetComponent<Image>()!.Sprite, f.Frame(id).receivingImage!.OverrideSprite);
            Assert.Equal(Color.White, f.Frame(id).receivingImage!.Color);
            Assert.Equal(0, f.Completed);
        }
        Assert.Equal(1, f.Board.Manager.DI_ContainerCount);
        f.Drag(f.Photo(2), f.Frame(2));
        Assert.Equal(0, f.Board.Manager.DI_ContainerCount);
        Assert.Equal(1, f.Completed);
        Assert.True(f.Board.Manager.IsComplete);

        Assert.Null(f.Icon);

        // A drop after completion (a frame woken late, a repeat) runs nothing again.
        f.Board.Manager.ImageDroppedInPlace(f.Frame(2));
        Assert.Equal(1, f.Completed);
    }

    [Fact]
    public void The_leave_button_answers_a_click_and_a_drag_that_starts_on_it_moves_no_photo()
    {
        var f = new BoardFixture();
        f.W.ClickAt(f.Input, f.Board.Leave.Owner.GetComponent<UIRect>()!.ScreenRect.Center);
        Assert.Equal(1, f.Left);
        // Drag takes any component as its start, so the button can stand where a photo normally
        // would.
        f.Drag(f.Board.Leave, f.Frame(1));
        Assert.False(f.Frame(1).ImageDroppedInPlace);
        Assert.Null(f.Icon);
    }

    [Fact]
    public void A_board_closed_by_the_drop_that_completes_it_leaves_no_dragged_copy_behind()
    {
        var f = new BoardFixture();
        // The board is hidden from inside the very drop that completes it. Deactivating an object
        // does not remove it, so the copy has to be cleared by the drag itself even though the
        // board is no longer active.
        f.Board.Manager.ActivityCompleteEvents.AddListener(() => f.Board.Root.SetActive(false));
        foreach (int id in new[] { 1, 2, 3 }) f.Drag(f.Photo(id), f.Frame(id));
        Assert.Equal(1, f.Completed);
        Assert.False(f.Board.Root.ActiveSelf);
        Assert.Null(f.Icon);
    }

    [Fact]
    public void Two_photos_with_one_identifier_fill_one_frame_and_the_board_waits_for_the_empty_one()
    {
        DragMe twin = null!;
        var f = new BoardFixture(parts =>
        {
            // A second print of the van photo.
            var pic = Gui.Image(parts.Root, "Photo_VanCopy", UIPlace.At(Anchor.Center, 0, -250, 170, 124), EvidenceBoard.Picture("Van"));
            // The twin shares identifier 1 with the first photo, so only the frame being full can
            // refuse it. The count goes 3, 2, 2, 1, 0, with the refused twin leaving it at 2.
            twin = pic.Owner.AddComponent(new DragMe { Image_ID = 1 });
        });
        f.Drag(f.Photo(1), f.Frame(1));
        f.Drag(twin, f.Frame(1));
        Assert.True(twin.Owner.ActiveSelf);          // refused: the frame is full
        Assert.False(twin.ImageDroppedInPlace);
        f.Drag(f.Photo(2), f.Frame(2));
        Assert.Equal(1, f.Board.Manager.DI_ContainerCount);
        Assert.Equal(0, f.Completed);
        f.Drag(f.Photo(3), f.Frame(3));
        Assert.Equal(1, f.Completed);
    }

    [Fact]
    public void A_frame_asleep_when_the_board_starts_joins_it_when_it_wakes()
    {
        // Frames[2] is a list position and holds the frame whose identifier is 3. Asleep at the
        // start, it has no manager and is not counted, so two photos complete this board.
        var f = new BoardFixture(parts => parts.Frames[2].Owner.SetActive(false));
        var late = f.Frame(3);
        Assert.Null(late.DPM);
        Assert.Equal(2, f.Board.Manager.DI_ContainerCount);
        f.Drag(f.Photo(1), f.Frame(1));
        f.Drag(f.Photo(2), f.Frame(2));
        Assert.Equal(1, f.Completed);   // the board as it stood

        // On a second board the frame wakes after one drop: the count starts at 2, falls to 1, and
        // the newcomer brings it back to 2, so both remaining photos are needed.
        var g = new BoardFixture(parts => parts.Frames[2].Owner.SetActive(false));
        g.Drag(g.Photo(1), g.Frame(1));
        g.Frame(3).Owner.SetActive(true);
        g.W.RunFrames(1);
        Assert.Same(g.Board.Manager, g.Frame(3).DPM);
        Assert.Equal(2, g.Board.Manager.DI_ContainerCount);
        g.Drag(g.Photo(2), g.Frame(2));
        Assert.Equal(0, g.Completed);
        g.Drag(g.Photo(3), g.Frame(3));
        Assert.Equal(1, g.Completed);
    }

    [Fact]
    public void A_stick_still_held_as_the_board_opens_moves_nothing_until_it_is_flicked_again()
    {
        // The board starts hidden so that the stick is already held over when it opens; the
        // highlight may move only after the stick has been back to centre.
        var f = new BoardFixture(parts => parts.Root.SetActive(false));
        f.Input.PadConnected = true;
        f.Input.SetAxis(PadAxis.LeftY, -1f);   // walking up to the board
        f.W.RunFrames(2);
        var first = f.Board.Keys.Pictures[0];
        f.Board.Root.SetActive(true);
        f.W.RunFrames(3);
        Assert.Same(first, f.Board.Keys.Pointed);
        f.Input.SetAxis(PadAxis.LeftY, 0f);
        f.W.RunFrames(2);
        f.Input.SetAxis(PadAxis.LeftY, 1f);
        f.W.RunFrames(2);
        Assert.NotSame(first, f.Board.Keys.Pointed);
    }

    public enum Device { Keyboard, Gamepad }

    /// <summary>
    /// The same confirm key picks up and drops. Picking up moves the highlight from the photos to
    /// the frames, and a drop moves it back, which is why Pointed is cast to DragMe between carries
    /// and to DropMe during one.
    /// </summary>
    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void The_keys_or_the_pad_pick_a_photo_carry_it_between_frames_and_drop_it(Device device)
    {
        var f = new BoardFixture();
        var keys = f.Board.Keys;
        void Next() { if (device == Device.Keyboard) f.Input.Press(Key.Right); else f.Input.Press(PadButton.DPadRight); f.W.RunFrames(2); }
        void Confirm() { if (device == Device.Keyboard) f.Input.Press(Key.Enter); else f.Input.Press(PadButton.South); f.W.RunFrames(2); }
        if (device == Device.Gamepad) f.Input.PadConnected = true;

        int Placed() => f.Board.Frames.Count(x => x.ImageDroppedInPlace);

        // The first photo on the board is not the first frame's: dropped there it goes back.
        var first = (DragMe)keys.Pointed!;
        Confirm();
        Assert.Same(first, keys.Held);
        Assert.NotNull(f.Icon);
        Assert.NotSame(f.Frame(first.Image_ID), keys.Pointed);
        Confirm();
        Assert.Null(keys.Held);
        Assert.Null(f.Icon);
        Assert.Equal(0, Placed());
        Assert.True(first.Owner.ActiveSelf);

        // Then each photo in turn: pick it up, step along to its frame, drop.
        for (int round = 1; round <= 3; round++)
        {
            var photo = (DragMe)keys.Pointed!;
            Confirm();
            Assert.Same(photo, keys.Held);
            var target = f.Frame(photo.Image_ID);
            // The bound turns a highlight that never arrives into a failure instead of an endless
            // loop: three steps are allowed and a fourth fails. If the highlight already rests on
            // the target, no step is taken.
            for (int steps = 0; keys.Pointed != target; steps++)
            {
                Assert.True(steps < 3, "the highlight never reached the photo's frame");
                Next();
                // The copy rides with the highlight.
                var at = f.Icon!.GetComponent<UIRect>()!.ScreenRect.Center;
                Assert.True(Vector2.Distance(at, ((DropMe)keys.Pointed!).Owner.GetComponent<UIRect>()!.ScreenRect.Center) < 1f);
            }
            Confirm();
            Assert.True(target.ImageDroppedInPlace);
            Assert.False(photo.Owner.ActiveSelf);
            Assert.Equal(round, Placed());
        }
        Assert.Equal(3, Placed());
        Assert.Equal(1, f.Completed);
    }
}
