/*
 * Lays out the next-floor spot inside a given panel and binds it to a BarrierController. Two
 * stretched sections lie over each other there: the offer of a floor, and the works, which hold a
 * locked, a running and a finished content. Each widget that changes later is stored in a field of
 * the controller, and the buttons call its methods directly. Both sections are left hidden, so the
 * panel stays empty until the controller's Initialize runs Refresh, which picks what to show.
 */
using System.Numerics;
using Vell.Channels;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Simulation;

/// <summary>
/// Builds the place where new floors are built, as a floor-sized panel of the building. Paths under the
/// returned object ("Barrier"): "Offer/UnlockCashButton", "Offer/UnlockDiamondButton",
/// "Works/Locked/StartButton", "Works/Process/ReduceButton", "Works/Process/SkipButton", "Works/OpenButton".
/// </summary>
public static class BarrierBuilder
{
    public const string Table = "Barrier";

    static LocalizedString Entry(string key) => new(Table, key);

    /// <summary>
    /// Fills <paramref name="panel"/> (a world-space canvas box of <paramref name="size"/> canvas units) with the
    /// offer and barrier sections and returns the controller, not yet initialized.
    /// </summary>
    public static BarrierController Build(GameObject panel, Vector2 size, GameManager game, SoundManagerSO soundManagerSO, ActionChannelSO onInterstitialReq, Rating? rating, VoidChannelSO? onDiamondShopReq = null)
    {
        // The controller exists before the widgets because the buttons below bind their clicks to
        // this instance's methods; its widget fields are filled as the layout goes on.
        var barrier = new BarrierController { gameManager = game, soundManagerSO = soundManagerSO, onInterstitialReq = onInterstitialReq, rating = rating, onDiamondShopReq = onDiamondShopReq };
        // Heights derive from the panel's: a button of h - 50, centred, keeps 25 units free above
        // and below, so a panel 200 high gets buttons 150 high.
        float h = size.Y;

        // The offer of the next floor.
        var offer = Section("Offer", panel.transform, Colors.creamDark);
        var title = Label("Title", offer.transform, new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(340, h - 30), 44f, Colors.brown, TextAnchor.MiddleLeft);
        title.rectTransform.pivot = new Vector2(0f, 0.5f);
        title.bold = true;
        title.overflow = TextOverflow.Wrap;
        Localize(title, Entry("NewFloor"));
        var cash = PriceButton("UnlockCashButton", offer.transform, new Vector2(-20, 0), new Vector2(250, h - 50), Colors.mint, barrier.UnlockKitchenWithCoin, out var cashPrice);
        barrier.unlockCashButton = cash.GetComponent<Image>()!;
        barrier.kitchenPriceCashText = cashPrice;
        // The cash button covers 20 to 270 units from the right edge; starting at 290 leaves a gap
        // of 20 between the two. Change one width and the other's offset must follow.
        var diamond = PriceButton("UnlockDiamondButton", offer.transform, new Vector2(-290, 0), new Vector2(190, h - 50), Colors.diamond, barrier.UnlockKitchenWithDiamond, out _);
        barrier.unlockButtonDiamond = diamond.gameObject;
        barrier.unlockDiamondImage = diamond.GetComponent<Image>();
        // The diamond amount has a text of its own from DiamondPrice, which is why the plain
        // caption is discarded above.
        barrier.kitchenPriceDiamondText = DiamondPrice(diamond);
        // The hint reaches from 12 to 372 units and so covers the title, which takes 24 to 364,
        // while the first tutorial step is pending.
        var hint = Panel("Tutorial1", offer.transform, new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(360, h - 30), Colors.mustard, 24f);
        hint.rectTransform.pivot = new Vector2(0f, 0.5f);
        hint.raycastTarget = false;
        var hintText = Label("Text", hint.transform, Centre, Vector2.Zero, new Vector2(330, h - 50), 38f, Colors.brown);
        hintText.overflow = TextOverflow.Wrap;
        hintText.bold = true;
        Localize(hintText, Entry("Tutorial1"));
        // Initialize shows the hint if tutorial step 1 is not done, and the first floor bought
        // with cash hides it again.
        hint.gameObject.SetActive(false);
        barrier.tutorial_1 = hint.gameObject;
        barrier.barrierEnabled = offer;

        // The barrier: locked, works running, works done.
        var works = Section("Works", panel.transform, Colors.brownLight);
        // Locked, Process and OpenButton share this section; Refresh activates one of them
        // according to the barrier's state.
        var locked = Node("Locked", works.transform).Stretch();
        var blocked = Label("Title", locked.transform, new Vector2(0f, 0f), new Vector2(24, 14), new Vector2(520, 100), 36f, Colors.white, TextAnchor.MiddleLeft);
        blocked.rectTransform.pivot = Vector2.Zero;
        blocked.overflow = TextOverflow.Wrap;
        blocked.bold = true;
        Localize(blocked, Entry("Blocked"));
        barrier.processTimeText = Label("ProcessTime", locked.transform, new Vector2(0f, 1f), new Vector2(24, -14), new Vector2(520, 60), 40f, Colors.mustard, TextAnchor.MiddleLeft);
        barrier.processTimeText.rectTransform.pivot = new Vector2(0f, 1f);
        barrier.processTimeText.bold = true;
        var start = PriceButton("StartButton", locked.transform, new Vector2(-20, 0), new Vector2(250, h - 50), Colors.mint, barrier.StartProcess, out var startPrice);
        barrier.unlockButtonImage = start.GetComponent<Image>()!;
        barrier.barrierPriceText = startPrice;
        barrier.lockedContent = locked;

        var process = Node("Process", works.transform).Stretch();
        var running = Label("Title", process.transform, new Vector2(0f, 0f), new Vector2(24, 12), new Vector2(400, 56), 36f, Colors.white, TextAnchor.MiddleLeft);
        running.rectTransform.pivot = Vector2.Zero;
        running.bold = true;
        Localize(running, Entry("WorksRunning"));
        barrier.processFillBar = FillBar("ProcessBar", process.transform, new Vector2(0f, 0.5f), new Vector2(24, 6), new Vector2(400, 40), Colors.mustard);
        // FillBar returns the moving fill, so the pivot is set on its parent, the bar itself, to
        // hang the whole bar from its left edge.
        barrier.processFillBar.transform.parent!.gameObject.Rect().pivot = new Vector2(0f, 0.5f);
        barrier.remainingText = Label("Remaining", process.transform, new Vector2(0f, 1f), new Vector2(24, -10), new Vector2(400, 56), 40f, Colors.white, TextAnchor.MiddleLeft);
        barrier.remainingText.rectTransform.pivot = new Vector2(0f, 1f);
        barrier.remainingText.bold = true;
        // The skip button takes 20 to 210 units from the right, so 230 again leaves a gap of 20.
        PriceButton("ReduceButton", process.transform, new Vector2(-230, 0), new Vector2(190, h - 50), Colors.mustard, barrier.ReduceProcess, out var reduce);
        barrier.reduceTimeText = reduce;
        var skipButton = PriceButton("SkipButton", process.transform, new Vector2(-20, 0), new Vector2(190, h - 50), Colors.diamond, barrier.UnlockBarrierWithDiamond, out _);
        barrier.skipDiamondImage = skipButton.GetComponent<Image>();
        barrier.diamondText = DiamondPrice(skipButton);
        barrier.processContent = process;

        var open = LocalizedButton("OpenButton", works.transform, Centre, Vector2.Zero, new Vector2(size.X - 60, h - 40), Colors.mint, Entry("OpenWay"), barrier.UnlockBarrierFinal, 44f);
        // Shown by Refresh once the works are done; pressing it runs UnlockBarrierFinal, which
        // hides it again.
        open.gameObject.SetActive(false);
        barrier.unlocked = open.gameObject;
        barrier.barrierDisable = works;

        offer.SetActive(false);
        works.SetActive(false);
        // Attached last, when the widget fields are filled. The caller must still call Initialize,
        // which sets barrierData and subscribes to the wallet.
        return panel.AddComponent(barrier);
    }

    /// <summary>
    /// Makes a rounded background filling the parent but for a margin of 4. Both sections get the
    /// same area, so they must not be active together.
    /// </summary>
    static GameObject Section(string name, Transform parent, Color color)
    {
        var o = Node(name, parent).Stretch(4f);
        var image = o.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = 24f;
        image.shadow = true;
        return o;
    }

    /// <summary>A button at the right-hand side whose caption is a price or a time.</summary>
    static Button PriceButton(string name, Transform parent, Vector2 fromRight, Vector2 size, Color color, Action onClick, out Text caption)
    {
        var button = TextButton(name, parent, new Vector2(1f, 0.5f), fromRight, size, color, "", onClick, 46f);
        // With the pivot on the right edge, fromRight.X places that edge whatever the width: -20
        // leaves 20 units to the parent's side.
        button.rectTransform.pivot = new Vector2(1f, 0.5f);
        caption = CaptionOf(button);
        return button;
    }
}
