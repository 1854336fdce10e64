namespace Vell.Platform.Services.Ads;

/// <summary>
/// The stand-in ad network: one per run. It fills load requests after a moment at a configured rate, plays a
/// full-screen ad with a countdown and a close button, and reports through each ad's notifications. Its clock
/// is the frame loop: a runner object in the scene that initialised the network advances it every frame.
/// </summary>
public static class AdNetwork
{
    public const string Domain = "vell.ads";
    public const string RunnerName = "AdNetwork";

    // The network of one run.
    sealed class Live
    {
        public readonly List<InterstitialAd> ads = new();
        public AdNetworkRunner? runner;
        public Engine? engine;
        public GameObject? runnerHost;
        public InterstitialAd? showingAd;
    }

    // Chosen by the host or a test and kept over its runs.
    sealed class Installed
    {
        public AdNetworkSettings settings = new();
        public System.Random dice = new();
    }

    static Live live => RunState.Current.Part<Live>();
    static List<InterstitialAd> ads => live.ads;
    static AdNetworkSettings settings => RunScope.Current.Part<Installed>().settings;
    static System.Random dice => RunScope.Current.Part<Installed>().dice;
    static AdNetworkRunner? runner { get => live.runner; set => live.runner = value; }
    static Engine? engine { get => live.engine; set => live.engine = value; }
    static GameObject? runnerHost { get => live.runnerHost; set => live.runnerHost = value; }

    /// <summary>Behaviour of the network; applies to loads started after the change.</summary>
    public static AdNetworkSettings Settings
    {
        get => settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            var chosen = RunScope.Here.Part<Installed>();
            chosen.settings = value;
            chosen.dice = value.Seed is { } seed ? new System.Random(seed) : new System.Random();
        }
    }

    public static bool initialized => engine is not null && engine == Engine.Current;

    /// <summary>The ad on screen, if any.</summary>
    public static InterstitialAd? showingAd { get => live.showingAd; private set => live.showingAd = value; }

    /// <summary>
    /// Starts the network for this run; the completion runs at once, as start-up has nothing to wait for.
    /// The network's runner lives under <paramref name="host"/> (give an object that lives as long as ads are
    /// wanted), or at the root of the scene being built.
    /// </summary>
    public static void Initialize(Action<InitializationStatus>? onComplete, GameObject? host = null)
    {
        if (!initialized)
        {
            ads.Clear();
            showingAd = null;
            runnerHost = null;
            runner = null;
            engine = Engine.Current;
        }
        if (host is not null) runnerHost = host;
        EnsureRunner();
        onComplete?.Invoke(new InitializationStatus(initialized));
    }

    internal static void Track(InterstitialAd ad)
    {
        EnsureRunner();
        if (!ads.Contains(ad)) ads.Add(ad);
    }

    internal static void Forget(InterstitialAd ad)
    {
        ads.Remove(ad);
        if (showingAd == ad) showingAd = null;
    }

    internal static bool DrawFill() => settings.FillRate >= 1 || (settings.FillRate > 0 && dice.NextDouble() < settings.FillRate);

    internal static bool BeginShow(InterstitialAd ad)
    {
        if (showingAd is not null) return false;
        showingAd = ad;
        EnsureRunner()?.ShowView(ad);
        return true;
    }

    internal static void EndShow(InterstitialAd ad)
    {
        if (showingAd != ad) return;
        showingAd = null;
        runner?.HideView();
    }

    /// <summary>The close button of the ad on screen; does nothing while its countdown runs.</summary>
    public static bool CloseShowingAd() => showingAd?.Close() ?? false;

    /// <summary>Advances every ad by real seconds; the runner calls it once per frame.</summary>
    internal static void Tick(float seconds)
    {
        foreach (var ad in ads.ToArray()) ad.Tick(seconds);
        if (showingAd is { } showing) runner?.UpdateView(showing);
    }

    static AdNetworkRunner? EnsureRunner()
    {
        if (!initialized) return null;
        if (runner is { gameObject.destroyed: false }) return runner;
        var parent = runnerHost is { destroyed: false } ? runnerHost.transform : null;
        var holder = new GameObject(RunnerName, parent);
        runner = holder.AddComponent<AdNetworkRunner>();
        return runner;
    }

    /// <summary>Reports a notification to the game; a handler that throws is logged and ends only itself.</summary>
    internal static void Raise<TArgs>(EventHandler<TArgs>? handler, object sender, TArgs args)
    {
        if (handler is null) return;
        foreach (EventHandler<TArgs> h in handler.GetInvocationList())
        {
            try { h(sender, args); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

public sealed record InitializationStatus(bool ready);
