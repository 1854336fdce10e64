/*
 * Drives PurchaseStore's payment timer and mirrors its pending purchase on screen; the store holds
 * the state and this class only the view. Each frame Update calls Tick, which calls back into
 * UpdateSheet while a payment is processing. Buy and Cancel go to the store, which answers through
 * UpdateSheet, HideSheet or ShowDeclined. ShowSheet builds the view on first use, and until then
 * the other view methods leave the screen alone.
 */
using System.Numerics;
using Vell.Platform.UI;
using static Vell.Platform.Services.SystemViews;

namespace Vell.Platform.Services.Purchases;

/// <summary>
/// Advances the store with the frame loop and draws the purchase sheet: a full-screen page above everything
/// (it catches every tap) with the sheet at the bottom: the product, its price, Buy and Cancel, and a
/// processing line once Buy was pressed, and the notice of a declined payment with its OK button. Paths:
/// "PurchaseStore/StoreCanvas/Page/Sheet/BuyButton", ".../CancelButton", ".../OkButton", ".../Title",
/// ".../Price", ".../Kind", ".../Processing".
/// </summary>
internal sealed class PurchaseStoreRunner : MonoBehaviour
{
    public const int SortingOrder = 30100;
    const float SheetHeight = 900f;

    GameObject? canvas;
    Text title = null!;
    Text price = null!;
    Text kind = null!;
    Text processing = null!;
    GameObject buyButton = null!;
    GameObject cancelButton = null!;
    GameObject okButton = null!;
    /// <summary>
    /// Animation phase of the processing line, growing by 3 a second; HideSheet resets it.
    /// </summary>
    float dots;

    /// <summary>
    /// Unscaled time keeps a payment moving even when the game's time scale is zero.
    /// </summary>
    protected override void Update() => PurchaseStore.Tick(Time.unscaledDeltaTime);

    internal void ShowSheet(PurchaseStore.Pending purchase)
    {
        canvas ??= BuildView();
        title.text = purchase.product.title;
        price.text = purchase.product.priceLabel;
        kind.text = purchase.product.staysOwned ? "One-time purchase. Yours to keep." : "Can be bought again.";
        // Pressing OK hides the whole canvas but leaves this button active and the processing text
        // red, so both are reset here for the next purchase.
        okButton.SetActive(false);
        processing.color = Palette.brown;
        canvas.SetActive(true);
        // Sets the buttons from the purchase's step, which may already be Processing when a
        // replacement runner brings back a lost sheet.
        UpdateSheet(purchase);
    }

    internal void UpdateSheet(PurchaseStore.Pending purchase)
    {
        if (canvas is null) return;
        bool busy = purchase.step == PurchaseStore.Step.Processing;
        buyButton.SetActive(!busy);
        cancelButton.SetActive(!busy);
        processing.gameObject.SetActive(busy);
        if (busy)
        {
            dots += Time.unscaledDeltaTime * 3f;
            // The cast and the remainder come before the addition, so the count runs 1, 2, 3 and
            // repeats each second: at dots = 4.2, 4 % 3 = 1 gives two dots.
            processing.text = "Processing payment" + new string('.', 1 + (int)dots % 3);
        }
    }

    /// <summary>
    /// Reuses the processing line for the notice. The store clears its pending purchase before
    /// calling this, so later ticks return early and do not overwrite the text.
    /// </summary>
    internal void ShowDeclined()
    {
        if (canvas is null) return;
        buyButton.SetActive(false);
        cancelButton.SetActive(false);
        processing.gameObject.SetActive(true);
        processing.color = Palette.tomatoDark;
        processing.text = "Payment declined. You were not charged.";
        okButton.SetActive(true);
    }

    /// <summary>
    /// Also the OK button's handler. It need not tell the store anything, because a declined
    /// purchase has already ended and its result is reported without waiting for OK.
    /// </summary>
    internal void HideSheet()
    {
        dots = 0f;
        canvas?.SetActive(false);
    }

    GameObject BuildView()
    {
        var root = Sheet(transform, "StoreCanvas", SortingOrder, SheetHeight, out var sheet);

        var store = Label("Store", sheet.transform, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(960, 60), 40f, Palette.brownLight);
        store.text = "Vell Store";
        var line = Box("Rule", sheet.transform, Palette.creamDark);
        line.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(960, 6), new Vector2(0.5f, 0f));

        title = Label("Title", sheet.transform, new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(960, 100), 64f, Palette.brown);
        title.bold = true;
        kind = Label("Kind", sheet.transform, new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(960, 60), 40f, Palette.brownLight);
        price = Label("Price", sheet.transform, new Vector2(0.5f, 0f), new Vector2(0, 380), new Vector2(960, 130), 96f, Palette.tomato);
        price.bold = true;

        // Confirm and Cancel return a bool, which an Action cannot, so lambdas discard it. The
        // store ignores a press once the purchase has left the OnSheet step.
        buyButton = Push("BuyButton", sheet.transform, new Vector2(0, 530), Palette.mint, "Buy", () => PurchaseStore.Confirm());
        cancelButton = Push("CancelButton", sheet.transform, new Vector2(0, 700), Palette.grey, "Cancel", () => PurchaseStore.Cancel());
        // Shares Cancel's place at 700; the two are not shown together, since ShowDeclined hides
        // Cancel and ShowSheet hides OK.
        okButton = Push("OkButton", sheet.transform, new Vector2(0, 700), Palette.tomato, "OK", HideSheet);
        okButton.SetActive(false);
        // Overlaps the Buy button, which spans 530 to 680, so whatever shows this line must hide
        // Buy, as UpdateSheet and ShowDeclined do.
        processing = Label("Processing", sheet.transform, new Vector2(0.5f, 0f), new Vector2(0, 590), new Vector2(960, 100), 56f, Palette.brown);
        processing.bold = true;
        processing.gameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Returns the button's object, unlike a plain draw helper, so that callers can switch the
    /// button on and off with the purchase's step.
    /// </summary>
    static GameObject Push(string name, Transform parent, Vector2 position, Color color, string caption, Action onClick)
    {
        var button = Box(name, parent, color);
        button.rectTransform.Place(new Vector2(0.5f, 0f), position, new Vector2(900, 150), new Vector2(0.5f, 0f));
        button.cornerRadius = 75f;
        button.shadow = true;
        button.raycastTarget = true;
        button.gameObject.AddComponent<Button>().onClick.AddListener(onClick);
        var label = Label("Label", button.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 120), 64f, Palette.white);
        label.text = caption;
        label.bold = true;
        label.outline = true;
        label.outlineColor = color.Shade(0.6f);
        return button.gameObject;
    }
}
