using System.Text.Json.Nodes;
using Vell.Desktop.Tests.Window;
using Vell.Desktop.Window;
using Vell.Platform;

namespace Vell.Desktop.Tests.Program;

/// <summary>The window's size and place kept over a restart of the real program, and never brought back off every screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPlacementTests(DisplayFixture display) : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "vell-placement-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    string PrefsPath => Path.Combine(dataDir, PlayerPrefs.FileName);

    Placement? Stored() =>
        JsonNode.Parse(File.ReadAllText(PrefsPath))![WindowPlacement.Key] is { } value ? Placement.Parse((string)value!) : null;

    void Store(string placement)
    {
        var prefs = JsonNode.Parse(File.ReadAllText(PrefsPath))!.AsObject();
        prefs[WindowPlacement.Key] = placement;
        File.WriteAllText(PrefsPath, prefs.ToJsonString());
    }

    (int width, int height) RunAndShoot(string name, params string[] more) => RunAndShootOn(null, name, more);

    (int width, int height) RunAndShootOn(string? displayName, string name, params string[] more)
    {
        var shot = Path.Combine(dataDir, name + ".png");
        var (code, _, stderr) = ProgramTests.RunGameOn(displayName, ["--frames", "20", "--screenshot", shot, "--data-dir", dataDir, .. more]);
        Assert.True(code == 0, stderr);
        using var picture = new Screenshot(shot);
        return (picture.Width, picture.Height);
    }

    [SkippableFact]
    public void The_window_opens_again_at_its_last_size_and_place_but_not_where_no_screen_shows_it()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        // A size asked for on the command line is the one kept at quit.
        Assert.Equal((700, 800), RunAndShoot("asked", "--window-size", "700x800"));
        Assert.Equal((700, 800), (Stored()!.Value.width, Stored()!.Value.height));

        // As if the player had moved and resized it last time: it comes back there.
        Store("120,60,640,900,0");
        Assert.Equal((640, 900), RunAndShoot("restored"));
        Assert.Equal(new Placement(120, 60, 640, 900, false), Stored());

        // Left on a monitor that is gone: the default window, and its own place is what is kept.
        Store("-5000,-4000,640,900,0");
        Assert.Equal((WindowHost.DefaultWidth, WindowHost.DefaultHeight), RunAndShoot("off-screen"));
        var kept = Stored()!.Value;
        Assert.Equal((WindowHost.DefaultWidth, WindowHost.DefaultHeight), (kept.width, kept.height));
        Assert.True(kept.x > -1000 && kept.y > -1000, $"kept {kept}");
    }

    [SkippableFact]
    public void A_maximised_window_opens_maximised_again_and_keeps_the_size_it_goes_back_to()
    {
        using var managed = ManagedDisplay.Start(out var whyNot);
        Skip.If(managed is null, whyNot);
        RunAndShootOn(managed.name, "first");

        // Maximised when it was closed last time: it fills the screen (less the title bar), and what is kept
        // is still the size and place it had before, for when the player un-maximises it.
        Store("100,40,540,900,1");
        var (width, height) = RunAndShootOn(managed.name, "maximised");
        Assert.Equal(1280, width);
        Assert.True(height > 900, $"opened {width}x{height}, not maximised");
        Assert.Equal(new Placement(100, 40, 540, 900, true), Stored());

        // Not maximised last time: the normal size again.
        Store("100,40,540,900,0");
        Assert.Equal((540, 900), RunAndShootOn(managed.name, "normal"));
        Assert.Equal(new Placement(100, 40, 540, 900, false), Stored());
    }

    [SkippableFact]
    public void A_resize_is_saved_once_the_window_has_rested_not_while_it_changes()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        var engine = new Engine(new EngineOptions { DataPath = dataDir });
        try
        {
            var placement = new WindowPlacement();
            AtlasTests.Resize(700, 800);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // A turn of the loop each 60th of a second, as the window's.
            void TrackFor(double seconds)
            {
                double end = watch.Elapsed.TotalSeconds + seconds;
                while (watch.Elapsed.TotalSeconds < end)
                {
                    placement.Track();
                    Thread.Sleep(16);
                }
            }
            TrackFor(0.3);
            Assert.False(PlayerPrefs.HasKey(WindowPlacement.Key), "saved before the window rested");
            TrackFor(0.6);
            Assert.Equal((700, 800), (WindowPlacement.Stored()!.Value.width, WindowPlacement.Stored()!.Value.height));
        }
        finally
        {
            AtlasTests.Resize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
            engine.Shutdown();
        }
    }

    public static TheoryData<Placement, bool> Screens => new()
    {
        // On a 1920 x 1080 monitor at the origin and a 1280 x 1024 one to its right
        { new Placement(100, 80, 540, 960, false), true },
        { new Placement(2200, 10, 1000, 900, true), true },           // on the second monitor
        { new Placement(1700, 10, 540, 960, false), true },           // straddling, grabbed on the first
        { new Placement(-600, 100, 540, 960, false), false },         // its title bar off the left edge
        { new Placement(100, -40, 540, 960, false), false },          // its title bar above the top
        { new Placement(3500, 100, 540, 960, false), false },         // where a third monitor was
        { new Placement(2000, 0, 1200, 1100, false), false },         // taller than the monitor it is on
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_place_is_on_screen_when_a_monitor_holds_its_title_bar_and_its_size(Placement place, bool onScreen)
    {
        (int, int, int, int)[] monitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];
        Assert.Equal(onScreen, place.IsOnScreen(monitors));
        Assert.Equal(place, Placement.Parse(place.Print()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,2,3")]
    [InlineData("10,10,100,900,0")]
    [InlineData("10,10,540,960,2")]
    [InlineData("a,10,540,960,0")]
    public void A_broken_stored_place_reads_as_none(string text) => Assert.Null(Placement.Parse(text));
}
