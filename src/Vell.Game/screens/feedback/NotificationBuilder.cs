/*
 * Builds the object tree of the message host and wires it to Notification. Build creates the host
 * first, then the warning card and the question panel, and stores each panel and its message
 * component in the Notification fields that its Warning and Confirm methods use. AddMessage joins
 * a text to its language binding and to the component that picks the message. Those fields start
 * as null, so the host can show messages only after Build has filled them.
 */
using System.Numerics;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Screens;

/// <summary>
/// Builds the message host with its two panels under a canvas: "Notification/WarningPopup" (a card near the
/// top that goes by itself) and "Notification/ConfirmPopup" (a question over a dimmed screen, with
/// "Panel/YesButton" and "Panel/NoButton").
/// </summary>
public static class NotificationBuilder
{
    /// <summary>The warning card, in canvas units.</summary>
    public static readonly Vector2 CardSize = new(740, 230);

    public static Notification Build(Transform canvas, SoundManagerSO soundManagerSO)
    {
        var host = Node("Notification", canvas).Stretch();
        var notification = host.AddComponent<Notification>();
        notification.soundManagerSO = soundManagerSO;

        // Warning: a card over the top bar, clear of every popup's buttons (the close buttons sit further right).
        var warningRoot = Node("WarningPopup", host.transform).Place(TopCentre, new Vector2(0, 8), CardSize);
        var card = warningRoot.AddComponent<Image>();
        card.color = Colors.cream;
        card.cornerRadius = 36f;
        card.shadow = true;
        var cardGroup = warningRoot.AddComponent<CanvasGroup>();
        warningRoot.AddComponent<PopupAnimator>().group = cardGroup;
        var panel = warningRoot.AddComponent<WarningPanel>();
        // The whole card is the button, so a click anywhere on it dismisses the warning.
        warningRoot.AddComponent<Button>().onClick.AddListener(panel.Dismiss);
        var stripe = Panel("Stripe", warningRoot.transform, TopCentre, Vector2.Zero, new Vector2(CardSize.X, 72), Colors.mustard, 36f);
        stripe.shadow = false;
        var warningTitle = Label("Title", stripe.transform, Centre, Vector2.Zero, new Vector2(CardSize.X - 60, 64), 42f, Colors.brown);
        warningTitle.bold = true;
        Localize(warningTitle, MessageTable.Entry("WarningTitle"));
        // The message starts at 80, below the 72 high stripe, and ends at 80 + 142 = 222, inside
        // the card's height of 230. A change to CardSize.Y or the stripe needs these numbers
        // checked again.
        var warningText = Label("Message", warningRoot.transform, TopCentre, new Vector2(0, 80), new Vector2(CardSize.X - 60, 142), 40f, Colors.brown);
        warningText.overflow = TextOverflow.Wrap;
        notification.warning = AddMessage<Warning>(warningText);
        // Hidden until Notification.Warning switches it off and on, which is also how a warning
        // already on screen restarts.
        warningRoot.SetActive(false);
        notification.warningPopup = warningRoot;

        // Confirmation: dims and blocks everything behind it until answered.
        var confirm = Popup("ConfirmPopup", host.transform, new Vector2(920, 640), MessageTable.Entry("ConfirmTitle"), close: null);
        var question = Label("Question", confirm.panel.transform, TopCentre, new Vector2(0, 190), new Vector2(820, 230), BodySize, Colors.brown);
        question.overflow = TextOverflow.Wrap;
        notification.confirm = AddMessage<Confirm>(question);
        // Each button is 380 wide and centred 215 from the middle, so it spans 25 to 405: a gap of
        // 50 between the two, and 55 to the edge of the 920 wide panel.
        var no = LocalizedButton("NoButton", confirm.panel.transform, BottomCentre, new Vector2(-215, -60), new Vector2(380, 150), Colors.tomato,
            MessageTable.Entry("No"), notification.Cancel);
        no.rectTransform.pivot = new Vector2(0.5f, 1f);
        var yes = LocalizedButton("YesButton", confirm.panel.transform, BottomCentre, new Vector2(215, -60), new Vector2(380, 150), Colors.mint,
            MessageTable.Entry("Yes"), notification.Apply);
        yes.rectTransform.pivot = new Vector2(0.5f, 1f);
        // Kept so that Notification.Confirm can change the captions for each question; the Yes and
        // No entries given above are just the starting texts.
        notification.noCaption = CaptionOf(no).GetComponent<LocalizeStringEvent>();
        notification.yesCaption = CaptionOf(yes).GetComponent<LocalizeStringEvent>();
        notification.confirmPopup = confirm.root;
        return notification;
    }

    /// <summary>
    /// Puts the label, the binding and the message component on the text's own object, all sharing
    /// one binding, so a message set by kind ends up in this text.
    /// </summary>
    static T AddMessage<T>(Text text) where T : Component, new()
    {
        var o = text.gameObject;
        var label = o.AddComponent<LocalizedLabel>();
        var binding = o.AddComponent<LocalizeStringEvent>();
        label.text = text;
        label.binding = binding;
        var message = o.AddComponent<T>();
        // MessageText is generic over its kind, so Warning and Confirm have no common type through
        // which to set the binding. Another message type needs its own line here, or its text
        // stays null and SetText fails.
        if (message is Warning w) w.text = binding;
        if (message is Confirm c) c.text = binding;
        return message;
    }
}
