using System.Numerics;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Scenes;

/// <summary>The main screen's canvas, its top bar, the icons coins and diamonds fly to, and the live income.</summary>
public sealed record TopBarParts(GameObject canvas, Transform bar, Transform cashIcon, Transform diamondIcon, LiveIncome liveIncome);

/// <summary>The main screen's top bar: cash, diamonds and the idle income per second; the boost badge joins it with the screens.</summary>
static class TopBarBuilder
{
    public static TopBarParts Build(GameManager gameManager)
    {
        var canvasObject = new GameObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.rectTransform.Stretch();

        var bar = new GameObject("TopBar", canvasObject.transform);
        var barRect = bar.AddComponent<RectTransform>();
        barRect.anchorMin = Vector2.Zero;
        barRect.anchorMax = new Vector2(1f, 0f);
        barRect.pivot = new Vector2(0.5f, 0f);
        barRect.sizeDelta = new Vector2(0f, RestaurantLayout.TopBarHeight);
        var background = bar.AddComponent<Image>();
        background.color = Palette.tomato;
        background.shadow = true;

        (gameManager.mainScreenCash, var cashIcon) = Counter(bar.transform, "Cash", "coin", 30f, Palette.mustard);
        (gameManager.mainScreenDiamond, var diamondIcon) = Counter(bar.transform, "Diamond", "diamond", 560f, Palette.diamond);

        // What time away pays, and beside it what the restaurant earns now; each says which it is on hover, or
        // when the keyboard's focus is on it.
        var idleText = IncomeLabel("IdleCashText", bar.transform, 30f, 340f);
        gameManager.idleCashText = idleText;
        RestaurantText.Bind(idleText, "IdleCash", gameManager);
        gameManager.idleTooltip = TooltipPresenter.AttachBound(idleText.gameObject, "IdleIncome", arguments: gameManager).binding;
        idleText.gameObject.AddComponent<Focusable>();

        var liveText = IncomeLabel("LiveIncomeText", bar.transform, 380f, 270f);
        var live = liveText.gameObject.AddComponent<LiveIncome>();
        live.counter = gameManager.restaurantController;
        live.binding = RestaurantText.Bind(liveText, "LiveIncome", live);
        TooltipPresenter.Attach(liveText.gameObject, "LiveIncome");
        liveText.gameObject.AddComponent<Focusable>();
        return new TopBarParts(canvasObject, bar.transform, cashIcon, diamondIcon, live);
    }

    static Text IncomeLabel(string name, Transform bar, float x, float width)
    {
        var text = Box(name, bar, new Vector2(x, 122f), new Vector2(width, 56f)).AddComponent<Text>();
        text.fontSize = 36f;
        text.color = Palette.cream;
        text.alignment = TextAnchor.MiddleLeft;
        text.overflow = TextOverflow.Shrink;
        // The mouse finds it, for its tooltip.
        text.raycastTarget = true;
        return text;
    }

    // A rounded pill with an icon and a big amount: what players read most.
    static (Text amount, Transform icon) Counter(Transform bar, string name, string icon, float x, Color iconColor)
    {
        var pill = Box(name + "Panel", bar, new Vector2(x, 24f), new Vector2(490f, 90f));
        var plate = pill.AddComponent<Image>();
        plate.color = Palette.cream;
        plate.cornerRadius = 45f;
        plate.raycastTarget = false;
        var iconObject = Box(name + "Icon", pill.transform, new Vector2(8f, 5f), new Vector2(80f, 80f));
        var iconImage = iconObject.AddComponent<Image>();
        iconImage.sprite = icon;
        iconImage.color = iconColor;
        iconImage.raycastTarget = false;
        var label = Box(name + "Text", bar, new Vector2(x + 100f, 24f), new Vector2(380f, 90f));
        var text = label.AddComponent<Text>();
        text.fontSize = 60f;
        text.bold = true;
        text.alignment = TextAnchor.MiddleLeft;
        return (text, iconObject.transform);
    }

    static GameObject Box(string name, Transform parent, Vector2 topLeft, Vector2 size)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, topLeft, size, Vector2.Zero);
        return o;
    }
}
