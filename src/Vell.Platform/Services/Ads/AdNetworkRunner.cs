/*
 * Passes frame time to the ad network and owns the one page on which its ads appear. Each Update
 * hands the frame's seconds to AdNetwork.Tick, which advances loads and countdowns and then calls
 * UpdateView for the ad on screen. ShowView builds the page on first use and fills in the next
 * creative; HideView only deactivates it, so later ads reuse the same objects. A tap on the close
 * button goes back through AdNetwork, which closes the ad and then calls HideView.
 */
using System.Globalization;
using System.Numerics;
using Vell.Platform.UI;
using static Vell.Platform.Services.SystemViews;

namespace Vell.Platform.Services.Ads;

/// <summary>
/// Advances the network with the frame loop and draws the ad on screen: a full-screen page above everything
/// (it catches every tap), a countdown, and a close button once the countdown has run out.
/// Paths: "AdNetwork/AdCanvas", "AdNetwork/AdCanvas/Page/CloseButton", ".../Page/Countdown".
/// </summary>
internal sealed class AdNetworkRunner : MonoBehaviour
{
    public const int SortingOrder = 30000;

    /// <summary>
    /// Each entry is headline, '|', tagline. ShowView reads both parts, so an entry without the bar
    /// would throw, and text after a second bar would be dropped.
    /// </summary>
    static readonly string[] creatives =
    [
        "Tasty Tower|Stack a bakery to the clouds!",
        "Noodle Rush|Serve a million bowls. Free to play.",
        "Pocket Farm|Grow, harvest, repeat.",
    ];

    /// <summary>
    /// Null until the first ShowView. BuildView sets the four widget fields below along with it, so
    /// a non-null canvas means they can be used.
    /// </summary>
    GameObject? canvas;
    Text countdown = null!;
    Text headline = null!;
    Text tagline = null!;
    GameObject closeButton = null!;
    /// <summary>
    /// Count of ads shown by this runner; modulo the list length it gives 0, 1, 2, 0 and so on.
    /// </summary>
    int creative;

    /// <summary>
    /// Unscaled time keeps loads and the countdown running when game time is slowed or stopped.
    /// </summary>
    protected override void Update() => AdNetwork.Tick(Time.unscaledDeltaTime);

    internal void ShowView(InterstitialAd ad)
    {
        canvas ??= BuildView();
        var parts = creatives[creative++ % creatives.Length].Split('|');
        headline.text = parts[0];
        tagline.text = parts[1];
        canvas.SetActive(true);
        UpdateView(ad);
    }

    internal void UpdateView(InterstitialAd ad)
    {
        // A runner made to replace a destroyed one has no page yet, even if an ad is still
        // showing.
        if (canvas is null) return;
        // Rounding up shows 4.2 seconds as 5 and 0.3 as 1, so 0 is not shown while time is left.
        int seconds = (int)MathF.Ceiling(ad.remainingSeconds);
        // The game grants its reward as the ad starts, so the page says so rather than promising it later.
        countdown.text = ad.canClose ? "" : "Reward received · close in " + seconds.ToString(CultureInfo.InvariantCulture);
        // The button and the countdown share one corner, so the same flag empties the text and
        // reveals the button.
        closeButton.SetActive(ad.canClose);
    }

    internal void HideView() => canvas?.SetActive(false);

    GameObject BuildView()
    {
        var root = new GameObject("AdCanvas", transform);
        root.AddComponent<RectTransform>();
        var c = root.AddComponent<Canvas>();
        c.renderMode = RenderMode.ScreenSpaceOverlay;
        c.sortingOrder = SortingOrder;

        var page = Box("Page", root.transform, Palette.brown);
        page.rectTransform.Stretch();
        page.raycastTarget = true;

        var art = Box("Creative", page.transform, Palette.sky);
        art.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(900, 1200));
        art.cornerRadius = 60f;
        art.shadow = true;
        var sun = Box("Sun", art.transform, Palette.mustard);
        sun.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(360, 360), new Vector2(0.5f, 0f));
        sun.cornerRadius = 180f;
        // Made before the install button, which overlaps it: drawing follows the order of
        // children.
        var ground = Box("Ground", art.transform, Palette.mint);
        ground.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900, 420), new Vector2(0.5f, 1f));
        ground.cornerRadius = 60f;

        headline = Label("Headline", art.transform, new Vector2(0.5f, 0f), new Vector2(0, 600), new Vector2(820, 140), 96f);
        headline.bold = true;
        headline.outline = true;
        tagline = Label("Tagline", art.transform, new Vector2(0.5f, 0f), new Vector2(0, 760), new Vector2(820, 100), 52f);
        var install = Box("InstallButton", art.transform, Palette.tomato);
        install.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(520, 150), new Vector2(0.5f, 1f));
        install.cornerRadius = 75f;
        install.shadow = true;
        var installLabel = Label("Label", install.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 120), 64f);
        installLabel.text = "PLAY NOW";
        installLabel.bold = true;

        var tag = Label("Sponsored", page.transform, new Vector2(0f, 0f), new Vector2(40, 40), new Vector2(400, 70), 40f);
        tag.rectTransform.pivot = Vector2.Zero;
        tag.alignment = TextAnchor.MiddleLeft;
        tag.text = "Advertisement";
        countdown = Label("Countdown", page.transform, new Vector2(1f, 0f), new Vector2(-40, 40), new Vector2(560, 90), 44f);
        countdown.rectTransform.pivot = new Vector2(1f, 0f);
        countdown.alignment = TextAnchor.MiddleRight;

        var close = Box("CloseButton", page.transform, Palette.white.WithAlpha(0.9f));
        close.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-40, 40), new Vector2(120, 120), new Vector2(1f, 0f));
        close.cornerRadius = 60f;
        close.shadow = true;
        // Asks the network for the current ad instead of capturing one, because this listener is
        // added once and serves later ads too.
        close.gameObject.AddComponent<Button>().onClick.AddListener(() => AdNetwork.CloseShowingAd());
        var cross = Label("Label", close.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), 64f);
        cross.text = "X";
        // Label's default white would be lost on the nearly white button.
        cross.color = Palette.brown;
        cross.bold = true;
        closeButton = close.gameObject;
        closeButton.SetActive(false);
        return root;
    }

    static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size, anchor);
        var text = o.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = Palette.white;
        text.outlineColor = Palette.brown;
        // Labels lie on top of buttons; taking taps here would keep them from the button
        // underneath.
        text.raycastTarget = false;
        return text;
    }
}
