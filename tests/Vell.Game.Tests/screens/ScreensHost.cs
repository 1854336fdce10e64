using Vell.Data;
using Vell.Game.Tests.Hosting;
using Vell.Platform;
using Vell.Platform.Services.Ads;
using Vell.Platform.Services.OnlineTime;
using Vell.Platform.UI;
using Vell.Model;

namespace Vell.Game.Tests.Screens;

/// <summary>The whole game booted headless, with handles on the wallet, the saved progress and the screens.</summary>
public sealed class ScreensHost : IDisposable
{
    public const string Popups = "PopupCanvas/";
    public const string BarrierPath = "World/Floors/Roof/Barrier/";

    public GameHost host { get; }

    public ScreensHost(double fillRate = 1, string? dataPath = null, bool bootDateCheck = false, DateTime? start = null)
    {
        host = new GameHost(dataPath, start, bootDateCheck: bootDateCheck);
        UseAdFillRate(fillRate);
        // A reopened game starts its ads from the shipped settings; the test's rate holds across restarts.
        host.AfterBoot = () => UseAdFillRate(this.fillRate, loadNow: false);
    }

    double fillRate;

    /// <summary>
    /// Ads fill at this rate from here on, so a video request is answered as the test says. With
    /// <paramref name="loadNow"/> two seconds pass for the next ad to load; without, no time passes.
    /// </summary>
    public void UseAdFillRate(double fillRate, bool loadNow = true)
    {
        this.fillRate = fillRate;
        AdNetwork.Settings = new AdNetworkSettings { FillRate = fillRate, LoadSeconds = 0.5f, ShowSeconds = 2f, Seed = 3 };
        // The ad in hand was asked for under the old rate; ask again under the new one.
        host.Find<InterstitialManager>("Ads").HandleInterstialAdClosed(null, EventArgs.Empty);
        if (loadNow) host.Advance(2);
    }

    public GameManager game => host.Find<GameManager>("Systems");
    public Formulas formulas => game.model.Formulas;
    public DatabaseSO database => game.model.Database;
    public ref Restaurant restaurant => ref game.model.Configuration.Restaurant;
    public BarrierController barrier => game.barrier!;
    public Notification notification => Notification.instance!;

    public void Click(string path) => host.Click(path);

    /// <summary>Runs a script as the program does: its commands before each fixed frame, until it is done.</summary>
    public void Script(string text)
    {
        var runner = new Vell.Platform.Hosting.ScriptRunner(text, host.Driver, null);
        for (int i = 0; i < 60 * 60 && !runner.finished; i++)
        {
            runner.BeforeFrame();
            host.Engine.Step(Vell.Platform.Hosting.GameDriver.FixedStep);
        }
    }

    public void Advance(double seconds) => host.Advance(seconds);

    public string TextAt(string path) => host.Find<Text>(path).text;

    public bool Shown(string path) => host.Find(path)?.activeInHierarchy == true;

    /// <summary>Sets the cash balance through the wallet, as a sale or a purchase would.</summary>
    public void SetCash(double cash) => game.SetCash(cash - database.cash);

    public void SetDiamonds(double diamonds) => game.SetDiamond(diamonds - database.diamond);

    /// <summary>Builds floors for free, as if bought earlier.</summary>
    public void AddFloors(int count)
    {
        for (int i = 0; i < count; i++) game.UnlockKitchen();
    }

    public GetFreeCoin freeCoin => host.Find<GetFreeCoin>(Popups + GetFreeCoin.ScreenName);

    /// <summary>Time-server answers come at once from here on; waits in real time for the one on the wire, then lets the game read it.</summary>
    public void SettleTimeFetch()
    {
        TimeService.Settings = TimeService.Settings with { LatencyMs = 0 };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (freeCoin.fetching)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "the time fetch did not finish");
            if (freeCoin.www!.isDone) host.Frames(1);
            else Thread.Sleep(2);
        }
    }

    public string WarningText => TextAt("Overlay/Notification/WarningPopup/Message");

    public void Dispose() => host.Dispose();
}
