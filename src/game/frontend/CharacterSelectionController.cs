using System.Globalization;
using ShadowErrands.GameServices;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// The character selection panel: costume categories as tabs, their characters browsed with the
/// arrows on a turning preview, buying with coins and confirming the choice for the levels.
/// Entry c of <see cref="Costumes"/> is category c; its children are the character previews, and
/// child j of <see cref="BuyButtons"/>[c] is the buy control of character j.
/// </summary>
public sealed class CharacterSelectionController : Component, ICoinDisplay
{
    public const string AnimationParameter = "randonanim";

    public int EarnedCoins;
    public SceneObject? joker;
    public SceneObject? CSright;
    public SceneObject? CSleft;
    public SceneObject?[] BuyButtons = Array.Empty<SceneObject?>();
    public int CharSelected;
    public SceneObject? GoButton;
    public Text? earnedCoinsText;
    public SceneObject? NotEnoughCoins;
    public SceneObject? congratulationPanel;
    public int buyChar;
    public Button?[] costumeBtns = Array.Empty<Button?>();
    public SceneObject?[] Costumes = Array.Empty<SceneObject?>();
    public int costumeIndex;
    public int currentCostumeLenth;
    public MainMenuController? mainMenu;
    public int Randomanim_index;
    /// <summary>Shows the name of the character on the stand (optional).</summary>
    public Text? characterName;
    /// <summary>Shown in place of the buy control for an owned character (optional).</summary>
    public SceneObject? ownedMark;

    public override void Start()
    {
        World.Prefs.SetInt(StoredKeys.Costume(0, 0), 1);
        UpdateCoins();
        costumeIndex = Math.Clamp(costumeIndex, 0, Math.Max(0, Costumes.Length - 1));
        currentCostumeLenth = ChildCount(CategoryAt(costumeIndex));
        mainMenu ??= World.FindObjectOfType<MainMenuController>(includeInactive: true);
        joker?.SetActive(true);
        // Open on a state that agrees with what is owned, whatever the scene left showing.
        if (Costumes.Length > 0) ChangeCategory(costumeIndex);
    }

    public override void Update()
    {
        // Bumpers (and Q / E) browse without moving the selection off the control it is on.
        if (!Owner.ActiveInHierarchy || Costumes.Length == 0) return;
        // A popup over the screen has the keys.
        if (World.UIEvents.TopPanel is { } top && !Transform.IsChildOf(top.Transform)) return;
        var input = World.Input;
        if (input.PadPressed(PadButton.RightBumper) || input.KeyPressed(Key.E)) { if (CSright?.ActiveSelf != false) NextCharacter(); }
        else if (input.PadPressed(PadButton.LeftBumper) || input.KeyPressed(Key.Q)) { if (CSleft?.ActiveSelf != false) PreviousCharacter(); }
    }

    public bool IsOwned(int category, int character) => World.Prefs.GetInt(StoredKeys.Costume(category, character), 0) != 0;
    public bool ShownIsOwned => IsOwned(costumeIndex, CharSelected);

    public void UpdateCoins()
    {
        EarnedCoins = StoredProgress.Coins(World.Prefs);
        if (earnedCoinsText != null) earnedCoinsText.Value = EarnedCoins.ToString(CultureInfo.InvariantCulture);
    }

    public void NextCharacter()
    {
        CSleft?.SetActive(true);
        HideCategory(costumeIndex);
        // Stops at the last character: one past it would show nothing and price nothing.
        if (CharSelected < currentCostumeLenth - 1) CharSelected++;
        if (CharSelected >= currentCostumeLenth - 1) CSright?.SetActive(false);
        ShowPreview();
        PreviewAnimation();
        CheckBuyStatus();
    }

    public void PreviousCharacter()
    {
        if (CharSelected <= currentCostumeLenth) CSright?.SetActive(true);
        HideCategory(costumeIndex);
        if (CharSelected > 0) CharSelected--;
        if (CharSelected <= 0) { CharSelected = 0; CSleft?.SetActive(false); }
        ShowPreview();
        PreviewAnimation();
        CheckBuyStatus();
    }

    public void ChangeCategory(int index)
    {
        if (index < 0 || index >= Costumes.Length)
        {
            World.Log.Warn($"no costume category {index}");
            return;
        }
        CharSelected = 0;
        costumeIndex = index;
        currentCostumeLenth = ChildCount(CategoryAt(index));
        CSleft?.SetActive(false);
        CSright?.SetActive(currentCostumeLenth > 1);
        for (int i = 0; i < costumeBtns.Length; i++)
            if (costumeBtns[i] is { } tab) tab.Interactable = i != index;
        ResetAll();
    }

    public void ResetAll()
    {
        for (int c = 0; c < Costumes.Length; c++) HideCategory(c);
        ShowPreview();
        PreviewAnimation();
        CheckBuyStatus();
    }

    public void CheckBuyStatus()
    {
        bool owned = ShownIsOwned;
        BuyControl(costumeIndex, CharSelected)?.SetActive(!owned);
        ownedMark?.SetActive(owned);
        var go = GoButton?.GetComponent<Button>();
        if (go != null) go.Interactable = owned;
        if (characterName != null)
            characterName.Value = PreviewFigure(costumeIndex, CharSelected)?.NameOf(costumeIndex, CharSelected) ?? "";
    }

    /// <summary>Buys the shown character for <paramref name="val"/> coins: the coins go first, the character is granted once.</summary>
    public void BuyCharacter(int val)
    {
        buyChar = val;
        EarnedCoins = StoredProgress.Coins(World.Prefs);
        if (ShownIsOwned)
        {
            World.Log.Warn($"character {CharSelected} of category {costumeIndex} is already owned");
            CheckBuyStatus();
            return;
        }
        if (val <= 0)
        {
            World.Log.Warn($"refused a price of {val} for character {CharSelected}");
            return;
        }
        if (EarnedCoins < val)
        {
            NotEnoughCoins?.SetActive(true);
            return;
        }
        World.Log.Write($"bought character {CharSelected} of category {costumeIndex} for {buyChar} coins");
        StoredProgress.AddCoins(World.Prefs, -buyChar);
        World.Prefs.SetInt(StoredKeys.Costume(costumeIndex, CharSelected), 1);
        CheckBuyStatus();
        congratulationPanel?.SetActive(true);
        CoinDisplays.Refresh(World);
        GameAnalytics.CharacterBought(World, CharSelected);
    }

    /// <summary>Stores the shown character as the one the levels dress the player in; refused when it is not owned.</summary>
    public bool GetSelectedCostume()
    {
        if (!ShownIsOwned)
        {
            World.Log.Warn($"character {CharSelected} of category {costumeIndex} is not owned; the choice is kept");
            return false;
        }
        int mesh = PreviewFigure(costumeIndex, CharSelected)?.ActiveMesh ?? 0;
        World.Prefs.SetInt(StoredKeys.SelectedCostumeIndex, costumeIndex);
        World.Prefs.SetInt(StoredKeys.SelectedCharIndex, CharSelected);
        World.Prefs.SetInt(StoredKeys.EnabledMesh, mesh);
        World.Log.Write("Selecting MeshEnableIndex: " + mesh);
        World.Log.Write("Selecting CharacterIndex: " + CharSelected);
        World.Log.Write("Selecting CostumeIndex: " + costumeIndex);
        return true;
    }

    /// <summary>The confirm control: stores the choice and moves on to level selection.</summary>
    public void Confirm()
    {
        if (GetSelectedCostume()) mainMenu?.SelectButton();
    }

    // ---------- helpers ----------

    SceneObject? CategoryAt(int c) => c >= 0 && c < Costumes.Length ? Costumes[c] : null;

    static int ChildCount(SceneObject? o) => o?.Transform.ChildCount ?? 0;

    static SceneObject? ChildOf(SceneObject? o, int i) =>
        o != null && i >= 0 && i < o.Transform.ChildCount ? o.Transform.GetChild(i).Owner : null;

    SceneObject? Preview(int c, int j) => ChildOf(CategoryAt(c), j);

    SceneObject? BuyControl(int c, int j) => ChildOf(c >= 0 && c < BuyButtons.Length ? BuyButtons[c] : null, j);

    ICharacterFigure? PreviewFigure(int c, int j) => Preview(c, j)?.GetComponentInChildren<ICharacterFigure>(includeInactive: true);

    void HideCategory(int c)
    {
        int n = ChildCount(CategoryAt(c));
        for (int j = 0; j < n; j++)
        {
            Preview(c, j)?.SetActive(false);
            BuyControl(c, j)?.SetActive(false);
        }
    }

    void ShowPreview() => Preview(costumeIndex, CharSelected)?.SetActive(true);

    void PreviewAnimation()
    {
        if (Randomanim_index > 1) Randomanim_index = 0;
        var animator = Preview(costumeIndex, CharSelected)?.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator == null)
        {
            World.Log.Write("anim not found");
            return;
        }
        animator.SetInteger(AnimationParameter, Randomanim_index);
        Randomanim_index++;
    }
}
