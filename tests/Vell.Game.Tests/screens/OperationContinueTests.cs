/*
 * Tests the popup that tells the player an operation is under way. The theory raises events on the
 * shared channels, as a caller in the game would, and reads the popup's title and text. The last
 * test calls the popup's component directly with values that have no text.
 */
namespace Vell.Game.Tests.Screens;

public sealed class OperationContinueTests : IDisposable
{
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    const string Popup = "Overlay/OperationContinue/Popup/";

    [Theory]
    [InlineData(OperationTitle.Signin, OperationText.SignInInProgress, "Sign in", "Signing in, please wait...")]
    [InlineData(OperationTitle.Leaderboard, OperationText.RecievingLeaderboard, "Leaderboard", "Loading the leaderboard...")]
    [InlineData(OperationTitle.ChangeRestaurantName, OperationText.ChangeRestaurantNameInProgress, "Restaurant name", "Changing your restaurant name...")]
    public void The_busy_popup_shows_what_each_operation_is_doing_until_told_to_go(OperationTitle title, OperationText text, string shownTitle, string shownText)
    {
        var channels = run.host.Assets.Channels;
        // The wording and the request to show the popup travel on separate channels. The wording
        // goes first, and raising false on the second channel hides the popup again.
        channels.operationContinueChannel.RaiseEvent(title, text);
        channels.onOperationContinueReq.RaiseEvent(true);
        Assert.True(run.Shown(Popup));
        Assert.Equal(shownTitle, run.TextAt(Popup + "Panel/Header/Title"));
        Assert.Equal(shownText, run.TextAt(Popup + "Panel/Text"));

        channels.onOperationContinueReq.RaiseEvent(false);
        Assert.False(run.Shown(Popup));
    }

    [Fact]
    public void An_unknown_operation_is_refused_with_its_name()
    {
        var busy = run.host.Find<OperationContinueUIManager>("Overlay/OperationContinue");
        // The cast makes a value the enum does not define, and such a value prints as its number,
        // hence the 9 in the message.
        var error = Assert.Throws<InvalidOperationException>(() => busy.SetTitle((OperationTitle)9));
        Assert.Equal("OperationTitle Is Not Implemented: 9", error.Message);
        error = Assert.Throws<InvalidOperationException>(() => busy.SetText((OperationText)9));
        Assert.Equal("OperationText Is Not Implemented: 9", error.Message);
    }
}
