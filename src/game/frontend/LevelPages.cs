using System.Globalization;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// Level selection a row of cards at a time, so any number of levels fits under the heading at a
/// size that can be read. It opens on the page of the newest open level, with that card chosen.
/// </summary>
public sealed class LevelPages : Component
{
    public SceneObject?[] cards = Array.Empty<SceneObject?>();
    public int perPage = 4;
    public Button? previous, next;
    public Caption? pageText;
    public FocusPanel? focus;

    public int Page { get; private set; }
    public int PageCount => Math.Max(1, (cards.Length + perPage - 1) / Math.Max(1, perPage));

    public override void OnEnable()
    {
        // The newest open level, where a returning player wants to be.
        int newest = Math.Clamp(StoredProgress.LevelsUnlocked(World), 1, Math.Max(1, cards.Length)) - 1;
        Show(newest / Math.Max(1, perPage));
        if (focus != null && newest < cards.Length) focus.FirstFocus = cards[newest]?.GetComponent<Button>();
    }

    public void Next() => Turn(+1);
    public void Previous() => Turn(-1);

    void Turn(int by)
    {
        int to = Math.Clamp(Page + by, 0, PageCount - 1);
        if (to == Page) return;
        Show(to);
        // The keys' choice moves to the new page's first card.
        var first = cards[to * perPage]?.GetComponent<Button>();
        if (first != null && World.UIEvents.Selected is { } sel && sel != previous && sel != next) World.UIEvents.Selected = first;
    }

    /// <summary>Shows the cards of one page; the others are put away.</summary>
    public void Show(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        for (int i = 0; i < cards.Length; i++) cards[i]?.SetActive(i / perPage == Page);
        bool paged = PageCount > 1;
        if (previous != null) { previous.Owner.SetActive(paged); previous.Interactable = Page > 0; }
        if (next != null) { next.Owner.SetActive(paged); next.Interactable = Page < PageCount - 1; }
        if (pageText != null)
        {
            pageText.Owner.SetActive(paged);
            pageText.Value = "Page " + (Page + 1).ToString(CultureInfo.InvariantCulture) + " of " + PageCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The page a level's card is on (levels counted from 1 in card order).</summary>
    public int PageOf(int cardIndex) => cardIndex / Math.Max(1, perPage);
}
