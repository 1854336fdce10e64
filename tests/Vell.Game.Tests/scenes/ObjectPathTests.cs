/*
 * Compares the path constants of ObjectPaths with the running game and with the readme. Constants
 * reads them by reflection, so a new constant is checked without a change here, and Missing lists
 * those that find no object.
 */
using System.Reflection;
using Vell.Game.Tests.Screens;
using static Vell.Scenes.ObjectPaths;

namespace Vell.Game.Tests.Scenes;

/// <summary>The object paths scripts, tests and the bot use name real objects, whatever is open.</summary>
public sealed class ObjectPathTests : IDisposable
{
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// IsLiteral keeps constants only, leaving out static readonly fields. The cast needs them to
    /// be strings; a constant of another type would throw here.
    /// </summary>
    static IEnumerable<(string name, string path)> Constants(Type? of = null) =>
        (of ?? typeof(ObjectPaths)).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (name: f.Name, path: (string)f.GetRawConstantValue()!));

    /// <summary>
    /// Floor is a method, which the reflection above doesn't see, so one call of it is added by
    /// hand. Some paths end in a slash to serve as prefixes, and it is trimmed before the lookup.
    /// </summary>
    List<string> Missing() =>
        [.. Constants().Append((name: "Floor(0)", path: Floor(0)))
            .Where(c => run.host.Find(c.path.TrimEnd('/')) is null)
            .Select(c => $"{c.name} = {c.path}")];

    [Fact]
    public void Every_path_names_an_object_of_the_started_game()
    {
        run.AddFloors(1);
        Assert.Empty(Missing());
    }

    public static TheoryData<string, string> Openers => new()
    {
        { SettingsButton, Settings },
        { MapButton, MapPanel },
        { OverviewButton, OverviewPanel },
        { BoostButton, BoostPanel },
        { Elevator + "UpgradeButton", ElevatorPanel },
        { Counter + "UpgradeButton", RestaurantPanel },
        { Floor(0) + "UpgradeButton", KitchenPanel },
        { Counter + "ManagerSlot", ManagerPanel },
        { ProfileButton, Profile },
        { StatisticsButton, ObjectPaths.Statistics },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void A_popup_opened_by_its_button_is_shown_at_its_path_and_every_path_still_resolves(string button, string popup)
    {
        run.AddFloors(1);
        run.Click(button);
        run.host.Advance(0.5);
        Assert.True(run.Shown(popup.TrimEnd('/')), popup + " is not shown");
        Assert.Empty(Missing());
    }

    [Fact]
    public void The_ad_page_paths_name_the_page_an_ad_shows()
    {
        // The ad page is opened first, because its paths are looked up while it shows; they belong
        // to the nested class and so stay out of Missing.
        run.host.Assets.Channels.onInterstitialReq.RaiseEvent(() => { });
        run.host.Advance(0.1);
        Assert.All(Constants(typeof(Ad)), c => Assert.NotNull(run.host.Find(c.path)));
    }

    [Fact]
    public void The_readme_lists_the_paths_of_this_class()
    {
        var readme = File.ReadAllText(ReadmePath());
        // Cuts out the section up to the next second-level heading. If either heading is absent,
        // IndexOf gives -1 and the slice throws, failing the test.
        var listed = readme[readme.IndexOf("### Object paths", StringComparison.Ordinal)..];
        listed = listed[..listed.IndexOf("\n## ", StringComparison.Ordinal)];
        Assert.All(Constants().Concat(Constants(typeof(Ad)).Select(c => (name: "Ad." + c.name, c.path))),
            c => Assert.Contains($"| `{c.name}` | `{c.path}` |", listed));
    }

    /// <summary>
    /// Climbs from the test's output folder; a README.md counts only with a scripts folder beside
    /// it, so one in a lower folder is passed over.
    /// </summary>
    static string ReadmePath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(candidate) && Directory.Exists(Path.Combine(dir.FullName, "scripts"))) return candidate;
        }
        throw new FileNotFoundException("README.md not found above the test folder.");
    }
}
