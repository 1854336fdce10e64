/*
 * Builds a fixed scene that exercises world sprites, figures, text and canvas controls together,
 * without game data. The constructor registers a build callback as scene 0 and launches it; Build
 * first lays out the scrolling world, then the canvas over it. World y grows upwards from the
 * building's foot, while canvas anchors count y from the top, so the two halves use opposite
 * directions. Sprite places world pieces and Box places canvas ones. Disposing shuts the engine
 * down before deleting its data folder.
 */
using System.Globalization;
using System.Numerics;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>A small restaurant-like scene: a scrolling building with figures and labels, a top bar, a bottom bar of round buttons.</summary>
public sealed class DemoScene : IDisposable
{
    /// <summary>
    /// Each name serves both as the sprite and as the object name of a bottom bar button, so
    /// entries must be distinct for a button to be found by path.
    /// </summary>
    public static readonly string[] BarIcons =
    {
        "icon_map", "icon_shop", "icon_inventory", "icon_overview", "icon_leaderboard", "icon_settings", "icon_free_diamonds", "icon_daily_reward",
    };

    /// <summary>
    /// Turkish, Spanish and German letters with inverted punctuation, shown in the letter panel to
    /// put glyphs beyond ASCII on screen.
    /// </summary>
    public const string Letters = "Şef ğüı İş çÇ öÖ ñÑ ¿Qué? ¡Sí! äÄß";

    readonly string dataPath = Path.Combine(Path.GetTempPath(), "vell-window-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The extra callback runs after Build in the same scene callback, so it can find and change
    /// everything built here.
    /// </summary>
    public DemoScene(Action<Scene>? extra = null)
    {
        Engine = new Engine(new EngineOptions { DataPath = dataPath });
        Engine.RegisterScene(0, "Demo", scene => { Build(); extra?.Invoke(scene); });
        Engine.Launch(0);
    }

    public Engine Engine { get; }

    /// <summary>
    /// Build assigns this and the two properties below; they hold null until the scene callback has
    /// run.
    /// </summary>
    public Image TopBar { get; private set; } = null!;

    public Button Shop { get; private set; } = null!;

    public WorldView View { get; private set; } = null!;

    void Build()
    {
        View = new GameObject("World").AddComponent<WorldView>();
        // The 1520 units of height are what two bars of 200 leave of 1920. Content of 2400 is 880
        // taller than the viewport, which gives the view something to scroll.
        View.viewport = new Rect(0, 200, 1080, 1520);
        View.contentHeight = 2400;
        var building = new GameObject("Building");
        // Sorting orders run from rooms at 0, through stoves and cabin at 1, the counter at 2 and
        // figures at 3, to labels at 4, so overlapping pieces stack predictably.
        Sprite(building, "Dining", "dining_room", new Vector2(0, 0), new Vector2(1080, 500), 0);
        Sprite(building, "Counter", "counter", new Vector2(640, 40), new Vector2(400, 150), 2);
        for (int floor = 0; floor < 4; floor++)
        {
            // Floor 0 starts at 500, on top of the dining room, and floor 3 at 1760, ending at
            // 2180.
            float y = 500 + floor * 420;
            Sprite(building, $"Floor{floor}", floor % 2 == 0 ? "room_tomato" : "room_mustard", new Vector2(200, y), new Vector2(880, 420), 0);
            Sprite(building, $"Stove{floor}", "stove", new Vector2(820, y + 60), new Vector2(200, 180), 1);
            var chef = new GameObject($"Chef{floor}", building.transform);
            chef.transform.localPosition = new Vector3(450 + floor * 60, y + 60, 0);
            var figure = chef.AddComponent<Figure>();
            figure.kind = FigureKind.Chef;
            figure.sortingOrder = 3;
            figure.Play(floor % 2 == 0 ? "Run_01" : "Run_02");
            // One chef gets half a turn about the vertical axis, so the scene holds figures facing
            // both ways.
            if (floor == 1) chef.transform.localRotationY = 180f;
            var stock = new GameObject($"Stock{floor}", building.transform);
            stock.transform.localPosition = new Vector3(330, y + 300, 0);
            var label = stock.AddComponent<WorldText>();
            // Gives 1.5K, 3.0K, 4.5K and 6.0K; the invariant culture keeps the decimal point on
            // machines whose locale writes a comma.
            label.text = (1.5 * (floor + 1)).ToString("0.0", CultureInfo.InvariantCulture) + "K";
            label.sortingOrder = 4;
        }
        // The shaft fills the 200 units left of the floors, and 1680 is four floors of 420, so it
        // must change with the floor count.
        Sprite(building, "Shaft", "elevator_shaft", new Vector2(0, 500), new Vector2(200, 1680), 0);
        Sprite(building, "Cabin", "elevator_cabin", new Vector2(20, 520), new Vector2(160, 180), 1);
        var waiter = new GameObject("Waiter", building.transform);
        waiter.transform.localPosition = new Vector3(520, 40, 0);
        var w = waiter.AddComponent<Figure>();
        w.kind = FigureKind.Waiter;
        w.sortingOrder = 3;
        w.Play("Run_02");

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // Anchors from 0 to 1 across stretch the bar over the canvas width, with a size of 0
        // adding nothing; the pivot set next makes its 200 units hang down from the top edge.
        var top = Box(canvas, "TopBar", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 200));
        top.pivot = new Vector2(0.5f, 0f);
        TopBar = top.gameObject.AddComponent<Image>();
        TopBar.color = Palette.tomato;
        TopBar.shadow = true;
        var coin = Box(top, "Coin", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(120, 120));
        coin.pivot = new Vector2(0, 0.5f);
        coin.gameObject.AddComponent<Image>().sprite = "coin";
        // Stretched over the bar, the negative size shrinks it: a bar of 1080 by 200 leaves 860 by
        // 160 for the text, shifted 90 right to make room for the coin.
        var cash = Box(top, "Cash", new Vector2(0, 0), new Vector2(1, 1), new Vector2(90, 0), new Vector2(-220, -40));
        var cashText = cash.gameObject.AddComponent<Text>();
        cashText.text = "12.5K";
        cashText.fontSize = 110;
        cashText.bold = true;
        cashText.color = Palette.white;
        cashText.outline = true;
        cashText.alignment = TextAnchor.MiddleLeft;

        // Starts at 260, which is 60 below the top bar's lower edge.
        var panel = Box(canvas, "LetterPanel", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(980, 130));
        panel.pivot = new Vector2(0.5f, 0);
        var panelImage = panel.gameObject.AddComponent<Image>();
        panelImage.color = Palette.cream;
        panelImage.cornerRadius = 30;
        panelImage.shadow = true;
        var letters = Box(panel, "Letters", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40, -20)).gameObject.AddComponent<Text>();
        letters.text = Letters;
        letters.fontSize = 80;

        var shop = Box(canvas, "Shop", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(520, 160));
        var shopImage = shop.gameObject.AddComponent<Image>();
        shopImage.sprite = "button_mint";
        // Lets the sprite fill the whole 520 by 160 box instead of keeping its own proportions.
        shopImage.preserveAspect = false;
        Shop = shop.gameObject.AddComponent<Button>();
        var shopLabel = Box(shop, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60, -50)).gameObject.AddComponent<Text>();
        shopLabel.text = "Satın al";
        shopLabel.color = Palette.white;
        shopLabel.bold = true;
        shopLabel.outline = true;
        shopLabel.fontSize = 90;

        var bottom = Box(canvas, "BottomBar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0), new Vector2(0, 200));
        bottom.pivot = new Vector2(0.5f, 1f);
        var bottomImage = bottom.gameObject.AddComponent<Image>();
        bottomImage.color = Palette.cream;
        bottomImage.cornerRadius = 40;
        bottomImage.shadow = true;
        // Eight icons of 125, seven gaps of 6 and 30 of padding take 1072 units, just inside a
        // width of 1080; a ninth would not fit.
        var row = bottom.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(15, 15, 35, 35);
        row.spacing = 6;
        row.childAlignment = TextAnchor.MiddleCenter;
        foreach (var icon in BarIcons)
        {
            // Anchors and position stay zero because the layout group places the buttons.
            var b = Box(bottom, icon, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(125, 125));
            b.gameObject.AddComponent<Image>().sprite = icon;
            b.gameObject.AddComponent<Button>();
        }
    }

    /// <summary>
    /// The zero pivot makes the local position the sprite's lower left corner, so callers can stack
    /// pieces by adding heights.
    /// </summary>
    static void Sprite(GameObject parent, string name, string sprite, Vector2 bottomLeft, Vector2 size, int order)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = new Vector3(bottomLeft.X, bottomLeft.Y, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = size;
        r.pivot = Vector2.Zero;
        r.sortingOrder = order;
    }

    /// <summary>
    /// The size is added to the span between the anchors: equal anchors make it the plain size,
    /// while anchors 0 to 1 make it a difference from the parent's. The pivot keeps its default, so
    /// callers who need an edge or corner set it on the returned transform.
    /// </summary>
    public static RectTransform Box(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent.transform).AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public void Dispose()
    {
        Engine.Shutdown();
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }
}
