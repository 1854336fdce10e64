using System.Globalization;

namespace Vell.Platform.Services.Purchases;

/// <summary>
/// The stand-in in-app store: one per run. It knows a listing of store ids with their kinds, puts a purchase
/// sheet on screen for each purchase (product, price, Buy and Cancel), takes a moment to process the payment
/// after Buy, and reports every purchase as completed, cancelled or failed. Products that stay owned are
/// remembered in the data folder, so buying one twice is refused, in this run and in later ones. Its clock is
/// the frame loop: a runner object in the scene that started the store advances it every frame.
/// </summary>
public static class PurchaseStore
{
    public const string RunnerName = "PurchaseStore";
    public const string OwnedFileName = "store-owned.txt";

    public enum Step
    {
        /// <summary>The sheet is up, waiting for Buy or Cancel.</summary>
        OnSheet,
        /// <summary>Buy was pressed; the payment is being processed.</summary>
        Processing,
    }

    /// <summary>The purchase on the sheet.</summary>
    public sealed class Pending
    {
        internal Pending(ProductDefinition product) => this.product = product;

        public ProductDefinition product { get; }
        public Step step { get; internal set; } = Step.OnSheet;
        public float remainingSeconds { get; internal set; }
    }

    // The store of one run.
    sealed class Live
    {
        public readonly Dictionary<string, ProductDefinition> products = new(StringComparer.Ordinal);
        public readonly HashSet<string> owned = new(StringComparer.Ordinal);
        public Engine? engine;
        public GameObject? runnerHost;
        public PurchaseStoreRunner? runner;
        public int transactions;
        public Pending? pending;
    }

    // Chosen by the host or a test and kept over its runs, as are the listeners.
    sealed class Installed
    {
        public PurchaseStoreSettings settings = new();
        public System.Random dice = new();
        public EventHandler<PurchaseEventArgs>? purchaseFinished;
    }

    static Live live => RunState.Current.Part<Live>();
    static Installed installed => RunScope.Current.Part<Installed>();
    static Dictionary<string, ProductDefinition> products => live.products;
    static HashSet<string> owned => live.owned;
    static PurchaseStoreSettings settings => installed.settings;
    static System.Random dice => installed.dice;
    static Engine? engine { get => live.engine; set => live.engine = value; }
    static GameObject? runnerHost { get => live.runnerHost; set => live.runnerHost = value; }
    static PurchaseStoreRunner? runner { get => live.runner; set => live.runner = value; }
    static int transactions { get => live.transactions; set => live.transactions = value; }

    /// <summary>Every purchase's end. Handlers that throw are logged and end only themselves.</summary>
    public static event EventHandler<PurchaseEventArgs>? PurchaseFinished
    {
        add => RunScope.Here.Part<Installed>().purchaseFinished += value;
        remove => RunScope.Here.Part<Installed>().purchaseFinished -= value;
    }

    /// <summary>Behaviour of the store; applies to payments processed after the change.</summary>
    public static PurchaseStoreSettings Settings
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

    public static IReadOnlyCollection<ProductDefinition> catalog => products.Values;

    /// <summary>The purchase on screen, if any.</summary>
    public static Pending? pending { get => live.pending; private set => live.pending = value; }

    /// <summary>
    /// Starts the store for this run with its listing. The runner lives under <paramref name="host"/> (give an
    /// object that lives as long as purchases are wanted), or at the root of the scene being built. Starting
    /// again in the same run replaces the listing and keeps what is owned.
    /// </summary>
    public static void Initialize(IEnumerable<ProductDefinition> listing, GameObject? host = null)
    {
        ArgumentNullException.ThrowIfNull(listing);
        if (!initialized)
        {
            engine = Engine.Current;
            pending = null;
            runner = null;
            runnerHost = null;
            transactions = 0;
            LoadOwned();
        }
        products.Clear();
        foreach (var product in listing)
        {
            if (string.IsNullOrWhiteSpace(product.id)) throw new ArgumentException("A store product needs an id.", nameof(listing));
            if (!products.TryAdd(product.id, product)) throw new ArgumentException($"Store id '{product.id}' is listed twice.", nameof(listing));
        }
        if (host is not null) runnerHost = host;
        EnsureRunner();
    }

    public static ProductDefinition? Find(string id) => products.GetValueOrDefault(id);

    /// <summary>A product that stays owned and has been bought.</summary>
    public static bool IsOwned(string id) => owned.Contains(id);

    /// <summary>
    /// The products of the listing that stay owned and this account owns, as a store's restore returns them;
    /// none when the store is not started (the restore fails).
    /// </summary>
    public static IReadOnlyList<string>? RestorePurchases()
    {
        if (!initialized) return null;
        return [.. products.Values.Where(p => p.staysOwned && owned.Contains(p.id)).Select(p => p.id).Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// Puts the product's purchase sheet on screen. A purchase that cannot start (store not started, unknown
    /// id, another purchase under way, already owned) is reported as failed at once and shows nothing.
    /// </summary>
    public static void InitiatePurchase(string id)
    {
        id ??= "";
        // A runner lost with its scene comes back, and brings back the sheet it was showing.
        EnsureRunner();
        var reason = !initialized ? PurchaseFailureReason.StoreUnavailable
            : !products.TryGetValue(id, out var product) ? PurchaseFailureReason.ProductUnavailable
            : product.staysOwned && owned.Contains(id) ? PurchaseFailureReason.AlreadyOwned
            : pending is not null ? PurchaseFailureReason.ExistingPurchasePending
            : PurchaseFailureReason.None;
        if (reason != PurchaseFailureReason.None)
        {
            Report(new PurchaseResult(id, PurchaseOutcome.Failed, reason, null));
            return;
        }
        pending = new Pending(products[id]);
        EnsureRunner()?.ShowSheet(pending);
    }

    /// <summary>The sheet's Buy button: starts processing the payment.</summary>
    public static bool Confirm()
    {
        if (pending is not { step: Step.OnSheet } purchase) return false;
        purchase.step = Step.Processing;
        purchase.remainingSeconds = settings.ProcessingSeconds;
        runner?.UpdateSheet(purchase);
        return true;
    }

    /// <summary>The sheet's Cancel button; a payment already being processed cannot be called back.</summary>
    public static bool Cancel()
    {
        if (pending is not { step: Step.OnSheet } purchase) return false;
        Finish(purchase, PurchaseOutcome.Cancelled, PurchaseFailureReason.UserCancelled);
        return true;
    }

    /// <summary>Advances the payment being processed by real seconds; the runner calls it once per frame.</summary>
    internal static void Tick(float seconds)
    {
        if (pending is not { step: Step.Processing } purchase) return;
        purchase.remainingSeconds = Math.Max(0f, purchase.remainingSeconds - seconds);
        runner?.UpdateSheet(purchase);
        if (purchase.remainingSeconds > 0f) return;
        bool declined = settings.FailureRate >= 1 || (settings.FailureRate > 0 && dice.NextDouble() < settings.FailureRate);
        if (declined) Finish(purchase, PurchaseOutcome.Failed, PurchaseFailureReason.PaymentDeclined);
        else Finish(purchase, PurchaseOutcome.Completed, PurchaseFailureReason.None);
    }

    static void Finish(Pending purchase, PurchaseOutcome outcome, PurchaseFailureReason reason)
    {
        pending = null;
        // A refused payment says so on the sheet until the player closes it; any other end closes the sheet.
        if (reason == PurchaseFailureReason.PaymentDeclined) runner?.ShowDeclined();
        else runner?.HideSheet();
        string? transaction = null;
        if (outcome == PurchaseOutcome.Completed)
        {
            transaction = "vell-" + (++transactions).ToString("D6", CultureInfo.InvariantCulture);
            if (purchase.product.staysOwned && owned.Add(purchase.product.id)) SaveOwned();
        }
        Report(new PurchaseResult(purchase.product.id, outcome, reason, transaction));
    }

    static void Report(PurchaseResult result)
    {
        if (installed.purchaseFinished is not { } handler) return;
        var args = new PurchaseEventArgs(result);
        foreach (EventHandler<PurchaseEventArgs> h in handler.GetInvocationList())
        {
            try { h(null, args); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    static string OwnedPath => Path.Combine(Application.persistentDataPath, OwnedFileName);

    // One store id a line; a missing or unreadable file owns nothing.
    static void LoadOwned()
    {
        owned.Clear();
        try
        {
            if (!File.Exists(OwnedPath)) return;
            foreach (var line in File.ReadAllLines(OwnedPath))
                if (line.Trim() is { Length: > 0 } id) owned.Add(id);
        }
        catch (IOException e) { Debug.LogWarning($"Owned purchases could not be read: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Debug.LogWarning($"Owned purchases could not be read: {e.Message}"); }
    }

    // Written whole to a side file first, so a crash mid-write keeps the previous list.
    static void SaveOwned()
    {
        try
        {
            Directory.CreateDirectory(Application.persistentDataPath);
            var temp = OwnedPath + ".tmp";
            File.WriteAllLines(temp, owned.Order(StringComparer.Ordinal));
            File.Move(temp, OwnedPath, overwrite: true);
        }
        catch (IOException e) { Debug.LogWarning($"Owned purchases could not be written: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Debug.LogWarning($"Owned purchases could not be written: {e.Message}"); }
    }

    static PurchaseStoreRunner? EnsureRunner()
    {
        if (!initialized) return null;
        if (runner is { gameObject.destroyed: false }) return runner;
        var parent = runnerHost is { destroyed: false } ? runnerHost.transform : null;
        var holder = new GameObject(RunnerName, parent);
        runner = holder.AddComponent<PurchaseStoreRunner>();
        if (pending is not null) runner.ShowSheet(pending);
        return runner;
    }
}
