using System.Collections;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// The menu scene's entry cover. From the splash it gives way to the main menu after half a
/// second; back from a level it shows the loading screen, then reveals the menu root at 2 s while
/// the controller's return sequence picks the panel.
/// </summary>
public sealed class loading : Component
{
    public const int ReferenceWidth = 1280, ReferenceHeight = 720;
    public const string EntrySequenceName = "Entry";

    public SceneObject? Mainmenu;
    public SceneObject? fadePanel;
    public SceneObject? disclaimer;
    public MainMenuController? MMC;

    public override void Start()
    {
        World.Time.TimeScale = 1;
        // The interface is laid out for 1280 x 720 and scales to the window; the player keeps
        // the window mode they chose (F11), so the entry does not force full screen.
        World.Host.SetReferenceResolution(ReferenceWidth, ReferenceHeight);
        StartSequence(EntrySequenceName, Entry());
    }

    IEnumerator Entry()
    {
        var state = ShadowErrands.Level.PlayState.Of(World);
        bool toMM = state.IsGPtoMM, toLS = state.IsGPtoLS;
        if (toMM && toLS) yield break;
        if (!toMM && !toLS)
        {
            yield return Wait.Seconds(0.5f);
            MMC?.MMPanel?.SetActive(true);
            Mainmenu?.SetActive(true);
            Owner.SetActive(false);
            yield break;
        }
        disclaimer?.SetActive(false);
        MMC?.loading?.SetActive(true);
        yield return Wait.Seconds(2f);
        MenuPanels.Show(fadePanel, false);
        Mainmenu?.SetActive(true);
        Owner.SetActive(false);
    }
}
