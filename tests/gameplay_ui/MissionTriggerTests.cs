/*
 * Drives two kinds of trigger volume in level 1: TriggerActionScript, which switches objects and
 * opens a point panel, and TriggerActionScript_Old, which runs a conversation. Start builds the
 * level with an empty volume, then Table or Conversation attaches the script under test to it.
 * Scene moves the player in and out and taps keys or pad buttons, running a few frames after each
 * so that the world can react. The assertions read the panels, the player's time scale and the
 * manager's current conversation.
 */
using System.Numerics;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.GameplayUI;

/// <summary>Table and conversation triggers in a running level, entered by the real player.</summary>
public class MissionTriggerTests
{
    /// <summary>
    /// The volume built in Start is 2 m wide around this spot, so it covers z from 11 to 13; Away,
    /// at z = 4, is well outside.
    /// </summary>
    static readonly Vector3 Spot = new(-34, 0, 12);
    static readonly Vector3 Away = new(-34, 0, 4);

    sealed class Scene
    {
        public GameplayFixture F = null!;
        public World W => F.World;
        public SceneObject Player => F.Manager.player!;
        public SceneObject Volume = null!;

        /// <summary>
        /// Sets the position directly, which also moves a player whose controller is frozen, then
        /// runs four frames so that the overlap is noticed.
        /// </summary>
        public void Enter() { Player.Transform.Position = Spot; W.RunFrames(4); }
        public void Leave() { Player.Transform.Position = Away; W.RunFrames(4); }
        public void Tap(Key key) { W.Input.Scripted!.Press(key); W.RunFrames(3); }
        /// <summary>
        /// The pad is marked as connected before the press, so the tests need no setup of their own
        /// for it.
        /// </summary>
        public void Tap(PadButton button) { W.Input.Scripted!.PadConnected = true; W.Input.Scripted!.Press(button); W.RunFrames(3); }
    }

    static Scene Start()
    {
        var s = new Scene { F = new GameplayFixture(1).StartPlaying() };
        // Moved before the volume exists, so no test begins with the player already inside.
        s.Player.Transform.Position = Away;
        s.Volume = s.W.CreateObject("MissionTrigger");
        s.Volume.Transform.Position = Spot + new Vector3(0, 1, 0);
        // Raised by 1 m with a height of 2, the box reaches from the ground at y = 0 up to y = 2.
        s.Volume.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        return s;
    }

    static TriggerActionScript Table(Scene s, Action<TriggerActionScript>? setup = null)
    {
        var t = s.Volume.AddComponent<TriggerActionScript>();
        t.activatorTags = new List<string> { Tags.Player };
        t.gameManager = s.F.Manager;
        // Runs before the next frames, so the script has its lists and texts in place by the time
        // the world first updates it.
        setup?.Invoke(t);
        s.W.RunFrames(2);
        return t;
    }

    static SceneObject Thing(Scene s, string name, bool active)
    {
        var o = s.W.CreateObject(name);
        o.SetActive(active);
        return o;
    }

    [Fact]
    public void Three_point_texts_two_presses_show_the_second_and_third_and_hide_next_and_a_third_press_changes_nothing()
    {
        var s = Start();
        var panel = PointPanel.Find(s.W)!.Owner;
        var t = Table(s, t => { t.PointUI = panel; t.PointText = new[] { "one", "two", "three" }; });
        var label = panel.Transform.Find(TriggerActionScript.PointTextChild)!.Owner.GetComponent<Text>()!;
        var next = panel.Transform.Find(TriggerActionScript.NextChild)!.Owner;
        var clicks = s.F.UI.GetComponent<AudioSource>()!;
        var seen = new List<string>();
        for (int press = 0; press < 3; press++)
        {
            // Called directly; the player stays outside the volume in this test. The label is read
            // after each press, so the first entry seen is already the second text, "two".
            t.UpdatePointText();
            seen.Add(label.Value);
            Assert.True(clicks.OneShotCount > 0, $"press {press + 1} clicks");
            s.W.RunFor(1f);
        }
        Assert.Equal(new[] { "two", "three", "three" }, seen);
        // The index stops at 2, the last of three texts, which is why the third press reads
        // "three" again.
        Assert.Equal(2, t.text_Index);
        Assert.False(next.ActiveSelf);
    }

    [Fact]
    public void Enable_and_disable_on_enter_then_the_trigger_switches_itself_off_so_leaving_does_nothing()
    {
        var s = Start();
        var a = Thing(s, "A", false);
        var b = Thing(s, "B", true);
        Table(s, t =>
        {
            t.triggerEnterActionObjects = new SceneObject?[] { a, b };
            t.trtriggerEnterActionList = new[] { TriggerActionScript.Action.Enable, TriggerActionScript.Action.Disable };
            t.disableOnTriggerEnter = true;
            // The exit entry would switch A off again. A still being on after Leave therefore
            // shows that no exit action ran.
            t.triggerExitActionObjects = new SceneObject?[] { a };
            t.trtriggerExitActionList = new[] { TriggerActionScript.Action.Disable };
        });
        s.Enter();
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.False(s.Volume.ActiveSelf);
        s.Leave();
        Assert.True(a.ActiveSelf);
    }

    [Fact]
    public void Someone_without_an_activator_tag_sets_nothing_off()
    {
        var s = Start();
        var a = Thing(s, "A", false);
        Table(s, t =>
        {
            // The player still walks in, but its tag is not on this list, so the enter action must
            // not run.
            t.activatorTags = new List<string> { "NPC" };
            t.triggerEnterActionObjects = new SceneObject?[] { a };
            t.trtriggerEnterActionList = new[] { TriggerActionScript.Action.Enable };
        });
        s.Enter();
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void Lists_of_different_lengths_act_on_the_shorter_and_say_so()
    {
        var s = Start();
        var a = Thing(s, "A", false);
        var b = Thing(s, "B", false);
        var c = Thing(s, "C", false);
        Table(s, t =>
        {
            // Enter has an object too many and exit an action too many, so both directions of the
            // mismatch are covered. C has no partner and stays off.
            t.triggerEnterActionObjects = new SceneObject?[] { a, b, c };
            t.trtriggerEnterActionList = new[] { TriggerActionScript.Action.Enable, TriggerActionScript.Action.Enable };
            t.triggerExitActionObjects = new SceneObject?[] { a };
            t.trtriggerExitActionList = new[] { TriggerActionScript.Action.Disable, TriggerActionScript.Action.Enable };
        });
        s.Enter();
        Assert.True(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        Assert.False(c.ActiveSelf);
        // The shorter length is used: 3 objects and 2 actions give 2 pairs. The log line names
        // both counts.
        Assert.True(s.W.Log.Contains("3 enter objects but 2 enter actions; acting on 2"));
        s.Leave();
        Assert.False(a.ActiveSelf);
        Assert.True(s.W.Log.Contains("1 exit objects but 2 exit actions; acting on 1"));
    }

    [Fact]
    public void A_panel_opens_and_freezes_the_player_whatever_its_entry_says_walking_back_in_keeps_it_open_and_close_frees_the_player()
    {
        var s = Start();
        var panel = PointPanel.Find(s.W)!;
        Table(s, t =>
        {
            t.PointUI = panel.Owner;
            t.PointText = new[] { "The shed is locked." };
            // The entry asks for the point panel itself to be disabled; being the script's
            // PointUI, it has to open all the same.
            t.triggerEnterActionObjects = new SceneObject?[] { panel.Owner };
            t.trtriggerEnterActionList = new[] { TriggerActionScript.Action.Disable };
        });
        var player = s.F.Manager.PlayerController!;
        s.Enter();
        s.W.RunFor(0.5f);
        Assert.True(panel.Owner.ActiveSelf);
        Assert.Equal(0, player.ControllerTimeScale);

        // The player is at time scale 0 here, but Leave and Enter set the position and so still
        // carry it out and back in.
        s.Leave();
        s.Enter();
        s.W.RunFor(0.5f);
        Assert.True(panel.GetComponent<PanelTween>()!.IsOpen);
        Assert.Equal(0, player.ControllerTimeScale);

        // Closing by the panel's own button is what gives the player its time scale back; walking
        // out did not.
        Assert.True(panel.Owner.Transform.Find("Close")!.Owner.GetComponent<Button>()!.Click());
        s.W.RunFor(0.5f);
        Assert.False(panel.Owner.ActiveSelf);
        Assert.Equal(1, player.ControllerTimeScale);
    }

    // ---------- conversations ----------

    static TriggerActionScript_Old Conversation(Scene s, params string[] lines)
    {
        var t = s.Volume.AddComponent<TriggerActionScript_Old>();
        t.activatorTags = new List<string> { Tags.Player };
        t.PointUI = ConversationPanel.Find(s.W);
        t.PointText = lines;
        t.SpeakerName = "Cousin Ned";
        // Showing and hiding hang on these two listeners alone; without them, entering would raise
        // the events but open no panel.
        t.TriggerEnter_Events.AddListener(t.ShowConversation);
        t.TriggerExit_Events.AddListener(t.HideConversation);
        s.W.RunFrames(2);
        return t;
    }

    /// <summary>
    /// Looks the panel up again on each call, so the helpers can be used at any point of a test
    /// without a stored reference.
    /// </summary>
    static Text Line(Scene s) => ConversationPanel.Find(s.W)!.Transform.FindDeep("Line")!.Owner.GetComponent<Text>()!;
    static SceneObject Child(Scene s, string name) => ConversationPanel.Find(s.W)!.Transform.Find(name)!.Owner;

    [Fact]
    public void Four_lines_are_typed_out_and_paged_with_enter_and_ok_opens_after_the_last_and_counts_once()
    {
        var s = Start();
        var t = Conversation(s, "Kit! Over here.", "They tied me up.", "Cut the ropes?", "Then let's go.");
        int confirmed = 0;
        t.Trigger_ConversationDone_OK.AddListener(() => confirmed++);
        Assert.Equal(1, t.storyIndex);
        s.Enter();
        Assert.Same(t, s.F.Manager.currentAreaOfBreak);
        s.W.RunFor(1.5f);
        Assert.Equal("Kit! Over here.", Line(s).VisibleText);
        Assert.Equal("Cousin Ned", Child(s, TriggerActionScript_Old.SpeakerChild).GetComponent<Text>()!.Value);
        var ok = Child(s, TriggerActionScript_Old.OkChild).GetComponent<Button>()!;

        // Enter, E and the pad's south button page; mid-line the text is only partly typed.
        string[] expected = { "They tied me up.", "Cut the ropes?", "Then let's go." };
        Action[] pages = { () => s.Tap(Key.Enter), () => s.Tap(Key.E), () => s.Tap(PadButton.South) };
        // Four lines need three page turns, each made with a different button.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Child(s, TriggerActionScript_Old.NextChild).ActiveSelf);
            Assert.False(ok.Interactable);
            pages[i]();
            // Tap has run three frames, too few to type the line. The visible part must differ
            // from the full text and yet be its beginning.
            Assert.NotEqual(expected[i], Line(s).VisibleText);
            Assert.StartsWith(Line(s).VisibleText, expected[i]);
            s.W.RunFor(1.5f);
            Assert.Equal(expected[i], Line(s).VisibleText);
        }
        Assert.False(Child(s, TriggerActionScript_Old.NextChild).ActiveSelf);
        Assert.True(ok.Interactable);
        Assert.Equal(0, confirmed);

        // With the last line typed and Next gone, the button that paged before now presses OK.
        s.Tap(PadButton.South);
        Assert.Equal(1, confirmed);
        // Neither another key press nor a direct call may confirm a second time.
        s.Tap(Key.Enter);
        t.ConversationCompleted_OK();
        Assert.Equal(1, confirmed);

        s.Leave();
        Assert.Null(s.F.Manager.currentAreaOfBreak);
        // After leaving, the manager has no current conversation, so both calls must pass without
        // an error or a confirmation.
        s.F.Manager.ConversationUpdate();   // nobody to relay to
        s.F.Manager.ConversationComplete();
        Assert.Equal(1, confirmed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_one_line_or_none_ok_is_pressable_at_once(int lines)
    {
        var s = Start();
        var t = Conversation(s, Enumerable.Range(1, lines).Select(i => "Only line " + i).ToArray());
        int confirmed = 0;
        t.Trigger_ConversationDone_OK.AddListener(() => confirmed++);
        s.Enter();
        s.W.RunFor(1f);
        Assert.Equal(lines == 0 ? "" : "Only line 1", Line(s).VisibleText);
        Assert.False(Child(s, TriggerActionScript_Old.NextChild).ActiveSelf);
        Assert.True(Child(s, TriggerActionScript_Old.OkChild).GetComponent<Button>()!.Interactable);
        // A page turn with no further line must leave OK pressable, which the tap below relies on.
        s.F.Manager.ConversationUpdate();
        Assert.True(Child(s, TriggerActionScript_Old.OkChild).GetComponent<ControlButton>()!.Tap());
        s.W.RunFrames(2);
        Assert.Equal(1, confirmed);
    }

    [Fact]
    public void The_trigger_sound_plays_on_every_enter_by_an_activator()
    {
        var s = Start();
        // Looped, because a short click could end within the four frames that Enter runs, before
        // the check is reached.
        var sound = s.Volume.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.UiClick), Loop = true, PlayOnAwake = false });
        var t = Conversation(s, "Hello.");
        int enters = 0;
        t.TriggerEnter_Events.AddListener(() => enters++);
        for (int i = 0; i < 2; i++)
        {
            // Silenced before each entry, so the second check cannot pass on the sound left over
            // from the first.
            sound.Stop();
            s.Enter();
            Assert.True(sound.IsPlaying, $"enter {i + 1}");
            s.Leave();
        }
        Assert.Equal(2, enters);
    }
}
