using System.Collections;
using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

/// <summary>
/// A small scripted scene inside a cut scene: a character lies, gets up behind a quick fade and
/// is replaced by its final pose object. Starts when its object is switched on.
/// </summary>
public sealed class CutScenework : Component
{
    public const string SequenceName = "Cutscene1";
    public const float LieTime = 1f, GetUpTime = 0.5f, YawnTime = 1f, FadeTime = 0.25f;

    public Animator? playerAnim;
    public SceneObject? PlayerFinalPos;
    public Image? FadeImg;

    /// <summary>The character has been replaced by its final pose.</summary>
    public bool Finished { get; private set; }

    public override void OnEnable()
    {
        if (Finished) return;
        StartSequence(SequenceName, Cutscene1());
    }

    IEnumerator Cutscene1()
    {
        playerAnim?.Play("lie");
        yield return Wait.Seconds(LieTime);
        playerAnim?.Play("getup");
        Fade(1f);
        yield return Wait.Seconds(GetUpTime);
        if (playerAnim != null && PlayerFinalPos != null)
        {
            playerAnim.Transform.Position = PlayerFinalPos.Transform.Position;
            playerAnim.Transform.Rotation = PlayerFinalPos.Transform.Rotation;
        }
        Fade(0f);
        playerAnim?.Play("yawn");
        yield return Wait.Seconds(YawnTime);
        Finish();
    }

    void Fade(float to)
    {
        if (FadeImg == null) return;
        World.Tweens.StopAll(FadeImg);
        World.Tweens.Alpha(FadeImg, to, FadeTime);
    }

    /// <summary>Jumps to the end of the scene: the final pose shown, the acting character gone, the fade clear.</summary>
    public void Finish()
    {
        if (Finished) return;
        Finished = true;
        StopSequence(SequenceName);
        if (FadeImg != null)
        {
            World.Tweens.StopAll(FadeImg);
            FadeImg.Alpha = 0;
        }
        if (playerAnim != null && PlayerFinalPos != null)
        {
            playerAnim.Transform.Position = PlayerFinalPos.Transform.Position;
            playerAnim.Transform.Rotation = PlayerFinalPos.Transform.Rotation;
        }
        PlayerFinalPos?.SetActive(true);
        playerAnim?.Owner.SetActive(false);
    }
}
