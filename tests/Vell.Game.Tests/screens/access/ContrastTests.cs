using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Screens.Access;

/// <summary>
/// Every text the player reads stands out from what it is drawn on (WCAG 2: 4.5:1, 3:1 when large), over the
/// restaurant view and every popup, in the four languages, with cash both short and plenty.
/// </summary>
public sealed class ContrastTests : IDisposable
{
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    static readonly string[] Roots = ["World", "Canvas", "PopupCanvas", "Overlay"];

    IEnumerable<GameObject> Shown() => Roots.Select(r => run.host.Find(r)).OfType<GameObject>();

    // What opens each screen from the restaurant view; the back key closes it again.
    static readonly (string name, string[] clicks)[] Screens =
    [
        ("restaurant", []),
        ("settings", [ObjectPaths.SettingsButton]),
        ("display", [ObjectPaths.SettingsButton, ObjectPaths.DisplayButton]),
        ("save file", [ObjectPaths.SettingsButton, ObjectPaths.SaveFileButton]),
        ("map", [ObjectPaths.MapButton]),
        ("shop", [ObjectPaths.ShopButton]),
        ("inventory", [ObjectPaths.InventoryButton]),
        ("overview", [ObjectPaths.OverviewButton]),
        ("leaderboard", [ObjectPaths.LeaderboardButton]),
        ("free diamonds", [ObjectPaths.FreeDiamondsButton]),
        ("daily reward", [ObjectPaths.DailyRewardButton]),
        ("profile", [ObjectPaths.ProfileButton]),
        ("statistics", [ObjectPaths.StatisticsButton]),
        ("kitchen", [ObjectPaths.Floor(1) + "UpgradeButton"]),
        ("elevator", [ObjectPaths.Elevator + "UpgradeButton"]),
        ("counter", [ObjectPaths.Counter + "UpgradeButton"]),
        ("managers", [ObjectPaths.Floor(1) + "ManagerSlot"]),
        ("boost", [ObjectPaths.BoostButton]),
        ("quit question", ["back"]),
    ];

    [Theory]
    [InlineData(0.0)]
    [InlineData(1e12)]
    public void Every_text_reads_against_its_fill_on_every_screen_in_the_four_languages(double money)
    {
        run.AddFloors(3);
        run.SetCash(money);
        run.SetDiamonds(money > 0 ? 100_000 : 0);
        run.Advance(2);
        var failures = new List<string>();
        foreach (var identifier in LanguageSelection.Identifiers)
        {
            LanguageSelection.SelectByIdentifier(identifier);
            run.Advance(0.5);
            foreach (var (name, clicks) in Screens)
            {
                foreach (var click in clicks)
                {
                    if (click == "back") run.host.PressBack();
                    else run.Click(click);
                    run.Advance(0.6);
                }
                failures.AddRange(ContrastAudit.Failures(Shown()).Select(f => $"{identifier} {name}: {f}"));
                for (int i = 0; i < clicks.Length; i++)
                {
                    run.host.PressBack();
                    run.Advance(0.6);
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Distinct()));
    }
}
