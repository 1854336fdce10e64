/*
 * Builds the busy popup and connects it to the game's channels. The manager is created first with
 * its channels and texts, then Host builds the popup and the callback stores the parts that the
 * manager switches and rewrites. From then on the channels drive it.
 */
using System.Numerics;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Screens;

/// <summary>Builds the busy popup "OperationContinue/Popup" (its "Panel/Header/Title" and "Panel/Text"), hidden until a cloud operation asks for it.</summary>
public static class OperationContinueBuilder
{
    public static OperationContinueUIManager Build(Transform canvas, GameChannels channels)
    {
        // The members are declared required, so they have to be set in this initializer; the popup
        // parts do not exist yet and follow in the callback.
        var manager = new OperationContinueUIManager
        {
            onOperationContinueReq = channels.onOperationContinueReq,
            operationContinueChannel = channels.operationContinueChannel,
            signInLs = MessageTable.Entry("SignIn"),
            signInInProgressLs = MessageTable.Entry("SignInInProgress"),
            leaderboardLs = MessageTable.Entry("Leaderboard"),
            recievingLeaderboardLs = MessageTable.Entry("RecievingLeaderboard"),
            changeRestNameLs = MessageTable.Entry("ChangeRestName"),
            changeRestNameInProgressLs = MessageTable.Entry("ChangeRestNameInProgress"),
        };
        // No close button: the operation itself hides it.
        Host("OperationContinue", canvas, new Vector2(880, 520), manager.signInLs, close: null, parts =>
        {
            // ShowPopup, SetTitle and SetText use these three references without a null check, so
            // they must be filled before a channel raises its event.
            manager.operationContinuePopup = parts.root;
            manager.title_Lse = parts.title!.GetComponent<LocalizeStringEvent>()!;
            var text = Label("Text", parts.panel.transform, TopCentre, new Vector2(0, 200), new Vector2(800, 260), BodySize, Colors.brown);
            text.overflow = TextOverflow.Wrap;
            manager.text_Lse = Localize(text, manager.signInInProgressLs);
        }, manager);
        return manager;
    }
}
