/*
 * Drives the simulated store from a purchase request, through the sheet on screen, to the reported
 * result. InitiatePurchase either opens the sheet or fails at once. Click then presses the sheet's
 * buttons through the event system, and Seconds runs the frames in which a payment is processed.
 * Results arrive through the PurchaseFinished event, and Record gathers them for the assertions.
 * The constructor installs settings and listener before initializing the store, and Dispose
 * removes them before the run ends.
 */
using Vell.Platform.Services.Purchases;
using Vell.Platform.Tests.Runtime;
using Vell.Platform.UI;

namespace Vell.Platform.Tests.Services;

public sealed class PurchaseStoreTests : IDisposable
{
    /// <summary>
    /// Ends in a slash so that a child's name can be appended. SheetShown passes it unchanged, so
    /// the lookup has to accept a trailing slash.
    /// </summary>
    const string Sheet = "PurchaseStore/StoreCanvas/Page/Sheet/";

    /// <summary>
    /// One product of each kind, because a consumable can be bought again while a one-time product
    /// becomes owned.
    /// </summary>
    static readonly ProductDefinition[] Listing =
    [
        new("gems_small", ProductType.Consumable, "Small gems", "$0.99"),
        new("pack_forever", ProductType.NonConsumable, "Forever pack", "$2.99"),
    ];

    /// <summary>
    /// Not readonly, because one test swaps in a new fixture, and Dispose then cleans up the
    /// replacement.
    /// </summary>
    EngineFixture fixture = new();
    readonly List<PurchaseResult> results = new();

    public PurchaseStoreTests()
    {
        // The failure rate keeps its default, so tests that expect a completed purchase rely on
        // that default letting payments through.
        PurchaseStore.Settings = new PurchaseStoreSettings { ProcessingSeconds = 1f, Seed = 11 };
        PurchaseStore.PurchaseFinished += Record;
        PurchaseStore.Initialize(Listing);
    }

    public void Dispose()
    {
        // Listeners stay subscribed when a new run starts, so this one has to be removed
        // explicitly.
        PurchaseStore.PurchaseFinished -= Record;
        PurchaseStore.Settings = new PurchaseStoreSettings();
        fixture.Dispose();
    }

    void Record(object? sender, PurchaseEventArgs e) => results.Add(e.Result);

    void Seconds(float s) => fixture.Frames((int)Math.Ceiling(s / EngineFixture.Step));

    /// <summary>
    /// A sheet that was never built gives null, and null == true is false, so it counts as not
    /// shown.
    /// </summary>
    bool SheetShown => SceneManager.Find(Sheet)?.activeInHierarchy == true;

    string TextAt(string path) => SceneManager.Find(Sheet + path)!.GetComponent<Text>()!.text;

    void Click(string button) => EventSystem.ClickObject(SceneManager.Find(Sheet + button)!);

    /// <summary>
    /// Tells the two paths apart by the result count. A purchase refused at once has already added
    /// a result and opened no sheet to click. Otherwise it pays and waits 1.2 seconds, longer than
    /// the one-second processing. Either way the newest result is the answer.
    /// </summary>
    PurchaseResult Buy(string id)
    {
        int before = results.Count;
        PurchaseStore.InitiatePurchase(id);
        if (results.Count == before)
        {
            Click("BuyButton");
            Seconds(1.2f);
        }
        return results[^1];
    }

    [Fact]
    public void The_sheet_shows_the_product_and_a_payment_completes_after_processing_with_a_receipt()
    {
        PurchaseStore.InitiatePurchase("gems_small");
        Assert.True(SheetShown);
        Assert.Equal(("Small gems", "$0.99"), (TextAt("Title"), TextAt("Price")));
        Assert.Equal(PurchaseStore.Step.OnSheet, PurchaseStore.pending!.step);

        Click("BuyButton");
        // No frame runs after the click, so the sheet must change to its processing state
        // immediately.
        Assert.True(SceneManager.Find(Sheet + "Processing")!.activeInHierarchy);
        Assert.False(SceneManager.Find(Sheet + "BuyButton")!.activeInHierarchy);
        Assert.False(PurchaseStore.Cancel(), "a payment being processed cannot be called back");
        Seconds(0.5f);
        Assert.Empty(results);
        // Half a second was too short. This brings the total to 1.1 seconds, just past the
        // processing time.
        Seconds(0.6f);

        var result = Assert.Single(results);
        Assert.Equal(("gems_small", PurchaseOutcome.Completed, PurchaseFailureReason.None), (result.productId, result.outcome, result.reason));
        Assert.False(string.IsNullOrEmpty(result.transactionId));
        Assert.False(SheetShown);
        Assert.Null(PurchaseStore.pending);

        // A consumable sells again, with a new receipt.
        var again = Buy("gems_small");
        Assert.True(again.completed);
        Assert.NotEqual(result.transactionId, again.transactionId);
    }

    [Fact]
    public void Cancel_closes_the_sheet_and_reports_a_cancelled_purchase()
    {
        PurchaseStore.InitiatePurchase("pack_forever");
        Click("CancelButton");
        // The cancellation is reported inside the click, with no frame in between.
        var result = Assert.Single(results);
        Assert.Equal((PurchaseOutcome.Cancelled, PurchaseFailureReason.UserCancelled), (result.outcome, result.reason));
        Assert.False(SheetShown);
        Assert.False(PurchaseStore.IsOwned("pack_forever"));
        Assert.True(Buy("pack_forever").completed, "a cancelled one-time product is still for sale");
    }

    [Fact]
    public void A_one_time_product_stays_owned_in_later_runs_and_is_not_sold_twice()
    {
        Assert.True(Buy("pack_forever").completed);
        Assert.True(PurchaseStore.IsOwned("pack_forever"));
        var second = Buy("pack_forever");
        Assert.Equal((PurchaseOutcome.Failed, PurchaseFailureReason.AlreadyOwned), (second.outcome, second.reason));
        Assert.False(SheetShown);

        // A new run on the same data folder.
        var dataPath = fixture.DataPath;
        // Stops the engine without disposing the fixture and hands the same folder to the next
        // one, so ownership can only come from what was stored there.
        fixture.Engine.Shutdown();
        var engine = new Engine(new EngineOptions { DataPath = dataPath, Clock = new FakeClock(new DateTime(2026, 1, 2, 12, 0, 0)) });
        // This engine has no fixture, so the test registers and launches a scene itself. The store
        // must be initialized again too, as that does not carry over between runs.
        engine.RegisterScene(0, "Test", _ => { });
        engine.Launch(0);
        try
        {
            PurchaseStore.Initialize(Listing);
            Assert.True(PurchaseStore.IsOwned("pack_forever"));
            Assert.False(PurchaseStore.IsOwned("gems_small"));
            PurchaseStore.InitiatePurchase("pack_forever");
            Assert.Equal(PurchaseFailureReason.AlreadyOwned, results[^1].reason);
        }
        finally
        {
            engine.Shutdown();
        }
    }

    [Fact]
    public void A_declined_payment_fails_and_owns_nothing()
    {
        // A rate of 1 declines every payment. The decline still comes only after processing, so
        // Buy clicks and waits as usual.
        PurchaseStore.Settings = PurchaseStore.Settings with { FailureRate = 1 };
        var result = Buy("pack_forever");
        Assert.Equal((PurchaseOutcome.Failed, PurchaseFailureReason.PaymentDeclined), (result.outcome, result.reason));
        Assert.Null(result.transactionId);
        Assert.False(PurchaseStore.IsOwned("pack_forever"));
        // The purchase is already finished here although the sheet is still up, so a null pending
        // purchase does not mean a closed sheet.
        Assert.Null(PurchaseStore.pending);

        // The sheet tells why until it is closed, and the next purchase starts afresh.
        Assert.Equal("Payment declined. You were not charged.", TextAt("Processing"));
        Click("OkButton");
        Assert.False(SheetShown);
        PurchaseStore.Settings = PurchaseStore.Settings with { FailureRate = 0 };
        PurchaseStore.InitiatePurchase("pack_forever");
        // The buttons must be back in their starting state, with no OkButton left over from the
        // declined payment.
        Assert.True(SceneManager.Find(Sheet + "BuyButton")!.activeInHierarchy);
        Assert.False(SceneManager.Find(Sheet + "OkButton")!.activeInHierarchy);
    }

    /// <summary>
    /// All rows run while another purchase is on the sheet. The unknown ids still give
    /// ProductUnavailable, so the product is checked before the pending purchase. Only a listed id
    /// reaches the pending reason.
    /// </summary>
    [Theory]
    [InlineData("unknown_id", PurchaseFailureReason.ProductUnavailable)]
    [InlineData("", PurchaseFailureReason.ProductUnavailable)]
    [InlineData("gems_small", PurchaseFailureReason.ExistingPurchasePending)]
    public void A_purchase_that_cannot_start_fails_at_once_and_leaves_the_sheet_on_screen_alone(string id, PurchaseFailureReason reason)
    {
        PurchaseStore.InitiatePurchase("pack_forever");
        PurchaseStore.InitiatePurchase(id);
        var refused = Assert.Single(results);
        Assert.Equal((PurchaseOutcome.Failed, reason), (refused.outcome, refused.reason));
        Assert.Equal("Forever pack", TextAt("Title"));
        // Finishing the first purchase shows that the refusal did not disturb it.
        Click("BuyButton");
        Seconds(1.2f);
        Assert.Equal(("pack_forever", PurchaseOutcome.Completed), (results[^1].productId, results[^1].outcome));
    }

    [Fact]
    public void A_store_not_started_in_this_run_refuses_and_a_listing_must_not_repeat_an_id()
    {
        // The new fixture starts a run in which Initialize was not called. Record still hears the
        // refusal, so the subscription outlives a run while initialization does not.
        fixture.Dispose();
        fixture = new EngineFixture();
        PurchaseStore.InitiatePurchase("gems_small");
        Assert.Equal(PurchaseFailureReason.StoreUnavailable, Assert.Single(results).reason);
        Assert.Throws<ArgumentException>(() => PurchaseStore.Initialize([Listing[0], Listing[0]]));
    }

    [Fact]
    public void A_listener_that_throws_does_not_keep_the_others_from_hearing()
    {
        EventHandler<PurchaseEventArgs> faulty = (_, _) => throw new InvalidOperationException("listener fault");
        // Moves Record behind the faulty listener. Left in front, it would have heard the result
        // before the exception and the test would prove nothing.
        PurchaseStore.PurchaseFinished -= Record;
        PurchaseStore.PurchaseFinished += faulty;
        PurchaseStore.PurchaseFinished += Record;
        try
        {
            Assert.True(Buy("gems_small").completed);
        }
        finally
        {
            PurchaseStore.PurchaseFinished -= faulty;
        }
    }

    /// <summary>
    /// Each row spoils one value and keeps the other valid. NaN compares false with both limits, so
    /// it needs a row of its own.
    /// </summary>
    [Theory]
    [InlineData(-0.1, 1f)]
    [InlineData(1.5, 1f)]
    [InlineData(double.NaN, 1f)]
    [InlineData(0.5, -1f)]
    public void Settings_out_of_range_are_refused(double failureRate, float processing)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            PurchaseStore.Settings = new PurchaseStoreSettings { FailureRate = failureRate, ProcessingSeconds = processing });
    }
}
