using System.Collections;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// The opening screens: a dip through the fade, the consent dialog and the loading mark, then the
/// menu scene. The waits follow the game's clock, so an open consent dialog (clock at 0) holds the
/// splash until the player answers.
/// </summary>
public sealed class splash : Component
{
    public const string StartSequenceName = "StartGame";
    public const string ConnectingSequenceName = "Connecting";

    public SceneObject? fadePanel;
    public SceneObject? Consent;
    public SceneObject? loading;
    public SceneObject? InternetConnectionPopup;
    public SceneObject? connecting;
    /// <summary>Shown with its text when the saves had to be set aside at start-up.</summary>
    public Caption? saveNotice;

    public override void Start()
    {
        if (saveNotice != null && World.Services.Get<StartupNotice>() is { } notice)
        {
            saveNotice.Value = notice.Text;
            saveNotice.Owner.SetActive(true);
        }
        // Being offline never holds the game: the notice offers a retry while the opening runs on.
        if (!World.Host.IsNetworkReachable) InternetConnectionPopup?.SetActive(true);
        StartSequence(StartSequenceName, StartGame());
    }

    IEnumerator StartGame()
    {
        MenuPanels.Show(fadePanel, true);
        yield return Wait.Seconds(1f);
        MenuPanels.Show(fadePanel, false);
        connecting?.SetActive(false);
        Consent?.SetActive(true);
        loading?.SetActive(true);
        yield return Wait.Seconds(1f);
        yield return Wait.Seconds(2.5f);
        LoadMenu();
    }

    /// <summary>The retry control of the connection notice.</summary>
    public void RetryConnection()
    {
        if (!World.Host.IsNetworkReachable)
        {
            InternetConnectionPopup?.SetActive(true);
            return;
        }
        StartSequence(ConnectingSequenceName, ConnectingGame());
    }

    IEnumerator ConnectingGame()
    {
        yield return Wait.Seconds(2f);
        MenuPanels.Show(fadePanel, true);
        InternetConnectionPopup?.SetActive(false);
        yield return Wait.Seconds(1f);
        MenuPanels.Show(fadePanel, false);
        connecting?.SetActive(false);
        loading?.SetActive(true);
        yield return Wait.Seconds(1f);
        Consent?.SetActive(true);
        yield return Wait.Seconds(2.5f);
        LoadMenu();
    }

    void LoadMenu()
    {
        World.Log.Write("Internet Is reachable");
        if (!World.Scenes.LoadPending) World.Scenes.Load(SceneIndex.Menu);
    }

}
