using System.Globalization;
using System.Numerics;
using Vell.Data;
using Vell.Model;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>One figure of a station as the popup shows it: what it is now and what the purchase adds.</summary>
public sealed class FigureRow
{
    public Text current = null!;
    public Text next = null!;
}

/// <summary>
/// What the three upgrade popups share: the step choice (x1, x10, x50, as many as affordable), the redraw of
/// level, figures, price, milestone diamonds and bonus bar, and the buy button, which hands the purchase to the
/// station (<see cref="Station.Upgrade"/>). Each popup supplies its station.
/// </summary>
public abstract class UpgradePopup : MonoBehaviour
{
    /// <summary>
    /// A marker, not a count: StepsToBuy replaces it with the number of levels the cash pays for.
    /// </summary>
    public const int AffordableStep = 0;
    public static readonly int[] Steps = [1, 10, 50, AffordableStep];

    public GameObject popup = null!;
    public int upgradeStep { get; private set; } = 1;
    public RectTransform handle = null!;
    /// <summary>
    /// Handle positions in the same order as Steps, so selection[2] belongs to x50.
    /// </summary>
    public Vector2[] selection = [];
    public Image currentLevelFill = null!;
    public Image nextLevelFill = null!;
    public Text bonusDiamond = null!;

    /// <summary>What hides with <see cref="bonusDiamond"/>: its badge, or the text itself.</summary>
    public GameObject? bonusDiamondBadge;
    public Text upgradePrice = null!;
    public Image upgradeButton = null!;

    /// <summary>The buy button and the step choices: none of them live at the last level.</summary>
    public Button? buyButton;
    public Button[] stepButtons = [];
    public string enableSprite { get; private set; } = PopupKit.EnableSprite;
    public string disableSprite { get; private set; } = PopupKit.DisableSprite;
    public LocalizedString NextBoostLevel = UpgradeTable.Entry("NextBoostLevel");
    public LocalizedString MaxBoostLevel = UpgradeTable.Entry("MaxBoostLevel");
    public LocalizedString Max = UpgradeTable.Entry("Max");
    public LocalizedString UpgradeLevels = UpgradeTable.Entry("UpgradeLevels");
    public LocalizedString MaxLevelReached = UpgradeTable.Entry("MaxLevelReached");

    /// <summary>
    /// These texts are read by name from the localized sentences that take the popup as argument,
    /// so a renamed property must be renamed there too.
    /// </summary>
    public string CurrentLevelValue { get; set; } = "";
    public string NextBonus { get; set; } = "";
    public string LevelNumber { get; set; } = "";
    public string CurrentTotalValue { get; set; } = "";
    public string NextTotalValue { get; set; } = "";

    public LocalizeStringEvent title = null!;
    public LocalizeStringEvent currentLevel = null!;
    public LocalizeStringEvent nextLevel = null!;
    public LocalizeStringEvent levelNumber = null!;

    public SoundManagerSO soundManagerSO = null!;
    public GameManager gameManager = null!;

    /// <summary>The figure rows in the order the popup lists them; the first is the total output.</summary>
    public FigureRow[] figures = [];

    protected abstract string PopupName { get; }

    /// <summary>The station shown; none while the kitchen popup has no floor.</summary>
    protected abstract Station? station { get; }
    protected abstract InputAction backAction { get; }
    protected abstract void EnableBackAction();
    protected abstract void DisableBackAction();

    /// <summary>Fills the current figures, and the increases for <paramref name="steps"/> more levels.</summary>
    protected abstract void ShowFigures(int steps);

    bool HasStation => station is not null;

    // The purchase changes the cash; the popup redraws once, after it.
    bool buying;

    Formulas formulas => gameManager.model.Formulas;

    double cash => gameManager.model.Wallet.Cash;

    int level => station!.Level;

    int maxLevel => station!.MaxLevel;

    Location location => station!.Location;

    public bool isOpen => popup.activeSelf;

    public bool IsMaxLevel() => station!.AtMaxLevel;

    protected override void Awake() => gameManager.onCashChange += OnCashChange;

    protected override void OnDestroy()
    {
        if (gameManager is not null) gameManager.onCashChange -= OnCashChange;
    }

    /// <summary>
    /// The handler follows this component's enabled state, while the action itself is switched on
    /// in Show and off in Close.
    /// </summary>
    protected override void OnEnable() => backAction.performed += BackAction_performed;

    protected override void OnDisable() => backAction.performed -= BackAction_performed;

    void BackAction_performed(InputAction.CallbackContext context)
    {
        if (popup.activeSelf && context.performed) Close();
    }

    /// <summary>Levels one purchase buys: the chosen step, or what the cash pays for, at least 1.</summary>
    public int StepsToBuy() => station!.LevelsToBuy(upgradeStep, cash);

    public double Price(int steps) => station!.Price(steps);

    /// <summary>Redraws, and opens the popup if it is not open.</summary>
    public void Show()
    {
        if (!HasStation) return;
        int L = level, M = maxLevel;
        int b0 = formulas.GetLastBonusAtLevel(L, location);
        int b1 = formulas.GetNextBonusAtLevel(L, location);
        bool bonusLeft = b1 != int.MaxValue;
        CurrentLevelValue = Plain(L);
        NextBonus = Plain(b1);
        currentLevelFill.fillAmount = bonusLeft ? (float)(L - b0) / (b1 - b0) : 1f;

        bool more = L < M;
        ShowChoicesLive(more);
        levelNumber.StringReference = WithArguments(more ? UpgradeLevels : MaxLevelReached);
        if (more)
        {
            int s = StepsToBuy();
            ShowFigures(s);
            double p = Price(s);
            LevelNumber = Plain(s);
            upgradePrice.text = GameUtilities.Currencies.Convert(p);
            PopupKit.SetLook(upgradeButton, p <= cash && L + s <= M, enableSprite, disableSprite);
            nextLevelFill.fillAmount = bonusLeft ? (float)(L - b0 + s) / (b1 - b0) : 1f;
            int d = station!.DiamondsFor(s);
            bonusDiamond.text = Gain(d);
            (bonusDiamondBadge ?? bonusDiamond.gameObject).SetActive(d != 0);
        }
        else
        {
            ShowFigures(0);
            string max = Max.GetLocalizedString();
            foreach (var row in figures) row.next.text = max;
            NextTotalValue = max;
            LevelNumber = max;
            upgradePrice.text = "";
            PopupKit.SetLook(upgradeButton, false, enableSprite, disableSprite);
            nextLevelFill.fillAmount = currentLevelFill.fillAmount;
            (bonusDiamondBadge ?? bonusDiamond.gameObject).SetActive(false);
        }

        nextLevel.StringReference = WithArguments(bonusLeft ? NextBoostLevel : MaxBoostLevel);
        title.RefreshString();
        currentLevel.RefreshString();
        nextLevel.RefreshString();
        levelNumber.RefreshString();

        if (!popup.activeSelf)
        {
            soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
            EnableBackAction();
            popup.SetActive(true);
        }
    }

    // At the last level nothing is for sale: the step choices and the buy button go grey and take no taps.
    void ShowChoicesLive(bool live)
    {
        handle.gameObject.SetActive(live);
        foreach (var step in stepButtons)
        {
            step.interactable = live;
            if (step.GetComponent<Image>() is { } look) look.color = live ? Palette.brownLight : Palette.grey;
        }
        if (buyButton is not null) buyButton.interactable = live;
    }

    LocalizedString WithArguments(LocalizedString reference)
    {
        // Arguments are set on a clone, which leaves the popup's own reference as it was.
        var copy = reference.Clone();
        copy.Arguments = [this];
        return copy;
    }

    public void SelectUpgradeStep(int step)
    {
        upgradeStep = step;
        int index = Array.IndexOf(Steps, step);
        // A step that is not in Steps gives index -1 and leaves the handle where it is, though the
        // step itself is kept.
        if (index >= 0 && index < selection.Length) handle.anchoredPosition = selection[index];
        // At the top level the drawing does not depend on the step. Below it, Show also opens a
        // closed popup.
        if (!IsMaxLevel()) Show();
        Tracking.instance?.UI_Interaction(PopupName, "SelectUpgradeStep");
    }

    /// <summary>The buy button: the station buys the chosen levels if the cash pays for them.</summary>
    public void Upgrade()
    {
        if (station is not { } bought || bought.AtMaxLevel) return;
        buying = true;
        UpgradeResult result;
        try
        {
            result = bought.Upgrade(StepsToBuy());
        }
        finally
        {
            buying = false;
        }
        if (!result.Bought) return;
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Upgrade);
        Show();
        Tracking.instance?.UI_Interaction(PopupName, "Upgrade");
    }

    public virtual void Close()
    {
        DisableBackAction();
        popup.SetActive(false);
        Tracking.instance?.UI_Interaction(PopupName, "ClosePopup");
    }

    public void OnCashChange(double cash)
    {
        if (!buying && HasStation && popup.activeSelf && !IsMaxLevel()) Show();
    }

    // ---- number forms ----

    protected static string Plain(int value) => value.ToString(CultureInfo.CurrentCulture);

    protected static string Amount(double value) => GameUtilities.Currencies.Convert(value);

    /// <summary>
    /// Midpoints go to the even digit: 0.125 becomes 0.12 and 0.375 becomes 0.38.
    /// </summary>
    protected static string Speed(float value) => Math.Round(value, 2, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture);

    protected static void Set(FigureRow row, string current, string increase)
    {
        row.current.text = current;
        row.next.text = increase;
    }

    /// <summary>The total output row, whose two texts are also arguments of the popup's sentences.</summary>
    protected void SetTotal(double now, double next)
    {
        CurrentTotalValue = Amount(now);
        NextTotalValue = AmountGain(now, next);
        Set(figures[0], CurrentTotalValue, NextTotalValue);
    }

    // Every increase carries its sign, so a level that adds nothing reads "+0" and a drop could never pass as a gain.
    static string Sign(double delta) => delta < 0 ? "-" : "+";

    protected static string Gain(int delta) => Sign(delta) + Plain(Math.Abs(delta));

    protected static string AmountGain(double now, double next) => Sign(next - now) + Amount(Math.Abs(next - now));

    protected static string SpeedGain(float now, float next)
    {
        // Rounded before the sign is chosen, so a change of -0.004 reads "+0" and not "-0".
        double delta = Math.Round(next - now, 2, MidpointRounding.ToEven);
        return Sign(delta) + Speed((float)Math.Abs(delta));
    }
}

/// <summary>Where the upgrade popups' texts live.</summary>
public static class UpgradeTable
{
    public const string Name = "Upgrades";

    /// <summary>
    /// Makes a new reference at each call, so popups do not share one.
    /// </summary>
    public static LocalizedString Entry(string key) => new(Name, key);
}
