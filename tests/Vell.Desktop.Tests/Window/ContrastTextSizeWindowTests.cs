/*
 * Opens popup after popup in each language at a fixed window size and UI scale, and works out how
 * tall each visible text ends up in window pixels. Sizes are calculated with the fonts' own
 * measurements, not read from a picture. Each popup is closed before the next is opened, and texts
 * that are too small are gathered into one list that is judged at the end.
 */
using System.Numerics;
using Vell.Desktop.Window;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// At 1280 x 720 and a UI scale of 150 %, no text of any popup draws below 11 pixels, in any of the four languages:
/// the popups grow with the scale and long translations break into lines before they shrink far.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ContrastTextSizeWindowTests(DisplayFixture display) : IDisposable
{
    const float Smallest = 11f;
    readonly WindowGame run = new(display);

    public void Dispose()
    {
        // Resizing needs a real window, and Dispose also runs after a skipped test, so the size is
        // put back only where there is a display.
        if (display.Available) AtlasTests.Resize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        run.Dispose();
    }

    /// <summary>
    /// Evaluated afresh at each enumeration, so it sees the objects that exist at that moment,
    /// popups included.
    /// </summary>
    static IEnumerable<GameObject> Roots() =>
        Enumerable.Range(0, SceneManager.sceneCount).SelectMany(i => SceneManager.GetSceneAt(i).GetRootGameObjects());

    /// <summary>
    /// The first part only labels a failure; the second is the path of the button that opens the
    /// popup.
    /// </summary>
    static readonly (string name, string button)[] Screens =
    [
        ("settings", ObjectPaths.SettingsButton), ("map", ObjectPaths.MapButton), ("shop", ObjectPaths.ShopButton),
        ("inventory", ObjectPaths.InventoryButton), ("overview", ObjectPaths.OverviewButton), ("leaderboard", ObjectPaths.LeaderboardButton),
        ("free diamonds", ObjectPaths.FreeDiamondsButton), ("daily reward", ObjectPaths.DailyRewardButton), ("profile", ObjectPaths.ProfileButton),
        ("statistics", ObjectPaths.StatisticsButton), ("kitchen", ObjectPaths.Floor(0) + "UpgradeButton"),
        ("elevator", ObjectPaths.Elevator + "UpgradeButton"), ("counter", ObjectPaths.Counter + "UpgradeButton"),
        ("managers", ObjectPaths.Floor(0) + "ManagerSlot"),
    ];

    [SkippableFact]
    public void No_popup_text_is_below_11_pixels_at_1280x720_and_150_percent_in_the_four_languages()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        run.Boot();
        WindowGame.Find("Systems").GetComponent<GameManager>()!.UnlockKitchen();
        AtlasTests.Resize(1280, 720);
        DisplaySettings.uiScalePercent = 150;
        run.Draw(10);
        using var fonts = new FontSet();
        // Window pixels per canvas unit. The offset is dropped because only sizes matter here, not
        // positions.
        var (scale, _) = CanvasSpace.Fit(1280, 720);
        var small = new List<string>();
        foreach (var identifier in LanguageSelection.Identifiers)
        {
            LanguageSelection.SelectByIdentifier(identifier);
            run.Draw(5);
            foreach (var (name, button) in Screens)
            {
                WindowGame.Click(button);
                run.Draw(30);
                foreach (var text in Roots().Where(r => r.name is "PopupCanvas" or "Canvas" or "Overlay").SelectMany(r => r.GetComponentsInChildren<Text>()))
                {
                    var path = text.gameObject.path;
                    // The bars belong to the restaurant view, which has its own rule.
                    if (!text.gameObject.activeInHierarchy || string.IsNullOrWhiteSpace(text.text) || path.Contains("/TopBar/") || path.Contains("/BottomBar/")) continue;
                    var rt = text.rectTransform;
                    var s = rt.lossyScale;
                    // The rect includes the object's scale, so it is divided out to give Fit the
                    // box in the text's own units, and multiplied back in below. A rect 300 wide
                    // at scale 1.5 is a box of 200; a fitted size of 20 at a canvas scale of 0.5
                    // then draws at 20 * 1.5 * 0.5 = 15 pixels.
                    text.Fit(new Vector2(rt.rect.width / s.X, rt.rect.height / s.Y), (t, px) => fonts.Measure(t, px, text.bold), out float size);
                    float pixels = size * s.Y * scale;
                    if (pixels < Smallest) small.Add($"{identifier} {name}: {path} \"{text.text}\" {pixels:0.0} px");
                }
                CloseAll();
            }
        }
        // Texts that share a path, wording and size give identical lines, which are listed once.
        Assert.True(small.Count == 0, string.Join("\n", small.Distinct()));
    }

    void CloseAll()
    {
        // One button is clicked per round, then the search is repeated, as closing one popup can
        // leave another open beneath it. It ends early when nothing is left to close.
        for (int round = 0; round < 3; round++)
        {
            // The names form a single pattern, so the active and interactable conditions apply to
            // both of them.
            var closes = Roots().SelectMany(r => r.GetComponentsInChildren<Button>())
                .Where(b => b.gameObject.name is "CloseButton" or "NoButton" && b.gameObject.activeInHierarchy && b.interactable).ToList();
            if (closes.Count == 0) return;
            EventSystem.ClickObject(closes[^1].gameObject);
            run.Draw(20);
        }
    }
}
