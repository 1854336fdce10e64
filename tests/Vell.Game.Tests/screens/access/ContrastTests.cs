using Vell.Data;
using Vell.Game.Tests.Hosting;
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

    // Every scene's objects: the restaurant's world and bars, the popups, the persistent screens and notices.
    static IEnumerable<GameObject> Shown() =>
        Enumerable.Range(0, SceneManager.sceneCount).SelectMany(i => SceneManager.GetSceneAt(i).GetRootGameObjects());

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
        int day = 0;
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
                Audit(identifier, name);
                for (int i = 0; i < clicks.Length; i++)
                {
                    run.host.PressBack();
                    run.Advance(0.6);
                }
            }
            // The screens that open by themselves: the day's reward, a warning card.
            run.host.Assets.Channels.onDateRecieved.RaiseEvent(GameHost.DefaultStart.Date.AddDays(day++).AddHours(13));
            run.Advance(1);
            Assert.True(run.Shown(ObjectPaths.Reward), "the daily reward shows");
            Audit(identifier, "reward offer");
            run.Click(ObjectPaths.DailyReward);
            run.Advance(1);
            run.notification.Warning(WarningType.NoAvailableVideo);
            run.Advance(0.5);
            Audit(identifier, "warning");
            run.Advance(5);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Distinct()));
        // The audit saw the texts that matter most: amounts, captions on the action buttons, popup titles.
        Assert.All(new[] { ObjectPaths.CashText, ObjectPaths.IdleCashText, ObjectPaths.Reward + "/Panel/Amount", ObjectPaths.DailyReward + "/Label",
            ObjectPaths.KitchenPanel + "UpgradeButton/Label", ObjectPaths.Popups + "ShopPopup/Popup/Panel/Scroll/Viewport/Content/CoinSection/Heading/Text",
            ObjectPaths.Settings + "/Panel/Header/Title" }, path => Assert.Contains(path, audited));

        void Audit(string identifier, string name) =>
            failures.AddRange(ContrastAudit.Failures(Shown(), audited).Select(f => $"{identifier} {name}: {f}"));
    }

    readonly HashSet<string> audited = [];
}
