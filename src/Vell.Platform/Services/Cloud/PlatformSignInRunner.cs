/*
 * Shows an account sheet and passes the player's choice to PlatformSignIn, which decides whether
 * it is accepted. ShowSheet builds the controls on its first call and refills them on later ones;
 * HideSheet only deactivates them. Tapping a sample account copies it into the e-mail field, and
 * Continue hands over whatever the field then holds. ShowSheet has to run before anything uses the
 * field or the hint, since BuildView assigns both.
 */
using System.Numerics;
using Vell.Platform.UI;
using static Vell.Platform.Services.SystemViews;

namespace Vell.Platform.Services.Cloud;

/// <summary>
/// Draws the account sheet: a full-screen page above everything (it catches every tap) with the sheet at the
/// bottom: the provider, an e-mail field, a button for each sample account, Continue and Cancel. Paths:
/// "PlatformSignIn/SignInCanvas/Page/Sheet/EmailInput", ".../Account0", ".../Account1", ".../ContinueButton",
/// ".../CancelButton", ".../Provider", ".../Hint".
/// </summary>
internal sealed class PlatformSignInRunner : MonoBehaviour
{
    /// <summary>
    /// Higher than PurchaseStoreRunner's 30100, so this sheet draws over a purchase sheet open at
    /// the same time.
    /// </summary>
    public const int SortingOrder = 30200;
    const float SheetHeight = 1180f;
    // Labels lie from the sheet's top edge, centred.
    static readonly Vector2 TopCentre = new(0.5f, 0f);

    /// <summary>
    /// Null until the first ShowSheet and kept after hiding, so a runner builds its view once.
    /// </summary>
    GameObject? canvas;
    InputField email = null!;
    Text hint = null!;

    internal void ShowSheet(string suggested)
    {
        canvas ??= BuildView();
        email.text = suggested;
        // Colour and text are both reset because PressContinue may have left its error there from
        // an earlier showing.
        hint.color = Palette.brownLight;
        hint.text = "Vell will see your name and e-mail address.";
        canvas.SetActive(true);
    }

    internal void HideSheet() => canvas?.SetActive(false);

    void PressContinue()
    {
        // On true the sheet stays up until HideSheet is called; on false the typed text is left
        // alone, so the player can correct it and press again.
        if (PlatformSignIn.Continue(email.text)) return;
        hint.color = Palette.tomatoDark;
        hint.text = "Enter an e-mail address, like name@example.com.";
    }

    GameObject BuildView()
    {
        var root = Sheet(transform, "SignInCanvas", SortingOrder, SheetHeight, out var sheet);

        var provider = Label("Provider", sheet.transform, TopCentre, new Vector2(0, 70), new Vector2(960, 60), 40f, Palette.brownLight);
        provider.text = "Account sign-in · " + PlatformSignIn.Provider;
        var line = Box("Rule", sheet.transform, Palette.creamDark);
        line.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(960, 6), new Vector2(0.5f, 0f));
        var title = Label("Title", sheet.transform, TopCentre, new Vector2(0, 180), new Vector2(960, 90), 60f, Palette.brown);
        title.text = "Choose an account";
        title.bold = true;

        var field = Box("EmailInput", sheet.transform, Palette.white);
        field.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(900, 120), new Vector2(0.5f, 0f));
        field.cornerRadius = 24f;
        field.raycastTarget = true;
        email = field.gameObject.AddComponent<InputField>();
        email.placeholder = "name@example.com";
        email.fontSize = 48f;
        email.characterLimit = 254;

        // Rows are 110 high and 130 apart: row 0 spans 450 to 560 and row 1 spans 580 to 690, just
        // above the hint at 720. A third would start at 710 and run into the hint and the Continue
        // button, so a longer list needs the controls below it moved.
        for (int i = 0; i < PlatformSignIn.SampleAccounts.Count; i++)
        {
            // Declared inside the loop so that each row's listener captures its own account.
            string account = PlatformSignIn.SampleAccounts[i];
            var row = Box("Account" + i, sheet.transform, Palette.creamDark);
            row.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 450 + i * 130), new Vector2(900, 110), new Vector2(0.5f, 0f));
            row.cornerRadius = 24f;
            row.raycastTarget = true;
            row.gameObject.AddComponent<Button>().onClick.AddListener(() => email.text = account);
            var dot = Box("Avatar", row.transform, i == 0 ? Palette.mint : Palette.mustard);
            dot.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(76, 76), new Vector2(0f, 0.5f));
            dot.cornerRadius = 38f;
            var name = Label("Label", row.transform, TopCentre, new Vector2(0, 0), new Vector2(760, 90), 44f, Palette.brown);
            // Replaces the centred placement given to Label: the text starts at 130, clear of the
            // avatar, which ends at 30 + 76 = 106.
            name.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(740, 90), new Vector2(0f, 0.5f));
            name.alignment = TextAnchor.MiddleLeft;
            name.text = account;
        }

        hint = Label("Hint", sheet.transform, TopCentre, new Vector2(0, 720), new Vector2(960, 70), 38f, Palette.brownLight);
        Push("ContinueButton", sheet.transform, new Vector2(0, 810), Palette.mint, "Continue", PressContinue);
        Push("CancelButton", sheet.transform, new Vector2(0, 980), Palette.grey, "Cancel", PlatformSignIn.Cancel);
        return root;
    }

    /// <summary>
    /// Adds a pill-shaped button, its corner radius being half its height of 140. The position
    /// gives its top edge, so Cancel at 980 ends at 1120, inside the 1180 sheet.
    /// </summary>
    static void Push(string name, Transform parent, Vector2 position, Color color, string caption, Action onClick)
    {
        var button = Box(name, parent, color);
        button.rectTransform.Place(new Vector2(0.5f, 0f), position, new Vector2(900, 140), new Vector2(0.5f, 0f));
        button.cornerRadius = 70f;
        button.shadow = true;
        button.raycastTarget = true;
        button.gameObject.AddComponent<Button>().onClick.AddListener(onClick);
        var label = Label("Label", button.transform, TopCentre, Vector2.Zero, new Vector2(860, 110), 60f, Palette.white);
        label.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 110), new Vector2(0.5f, 0.5f));
        label.text = caption;
        label.bold = true;
        label.outline = true;
        label.outlineColor = color.Shade(0.6f);
    }
}
