using System.Numerics;
using Vell.Platform;
using Vell.Platform.UI;

/// <summary>The main screen's top bar: cash, diamonds and the idle income per second; the boost badge joins it with the screens.</summary>
static class TopBarBuilder
{
    public static void Build(GameManager gameManager)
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

        gameManager.mainScreenCash = Counter(bar.transform, "Cash", "coin", 30f, Palette.mustard);
        gameManager.mainScreenDiamond = Counter(bar.transform, "Diamond", "diamond", 560f, Palette.diamond);

        var idle = Box("IdleCash", bar.transform, new Vector2(30f, 122f), new Vector2(590f, 56f));
        var idleText = idle.AddComponent<Text>();
        idleText.fontSize = 36f;
        idleText.color = Palette.cream;
        idleText.alignment = TextAnchor.MiddleLeft;
        idle.name = "IdleCashText";
        gameManager.idleCashText = idleText;
        RestaurantText.Bind(idleText, "IdleCash", gameManager);
    }

    // A rounded pill with an icon and a big amount: what players read most.
    static Text Counter(Transform bar, string name, string icon, float x, Color iconColor)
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
        return text;
    }

    static GameObject Box(string name, Transform parent, Vector2 topLeft, Vector2 size)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, topLeft, size, Vector2.Zero);
        return o;
    }
}
