/*
 * Presses the back key in a fully hosted game and checks which popup is visible afterwards. With
 * nothing open the key brings up the quit question, and only its yes button asks the application
 * to quit. An open settings popup takes the key first, so a second press is needed to reach the
 * question.
 */
using Vell.Game.Tests.Hosting;
using Vell.Platform;

namespace Vell.Game.Tests.Shell;

/// <summary>The back key in the running game: the topmost popup closes, otherwise the quit question.</summary>
public sealed class BackKeyGameTests : IDisposable
{
    const string Confirm = ObjectPaths.Confirm;
    const string Settings = ObjectPaths.Settings;

    readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A path with no object counts as not shown, and so does an object hidden through an inactive
    /// parent.
    /// </summary>
    bool Shown(string path) => host.Find(path)?.activeInHierarchy == true;

    [Fact]
    public void WithNoPopupOpenTheBackKeyAsksToQuitAndNoKeepsPlaying()
    {
        host.PressBack();
        host.Advance(0.5);
        Assert.True(Shown(Confirm));

        host.Click(Confirm + "/Panel/NoButton");
        host.Advance(0.5);
        Assert.False(Shown(Confirm));
        Assert.False(Application.quitRequested);

        host.PressBack();
        host.Advance(0.5);
        host.Click(Confirm + "/Panel/YesButton");
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void TheSettingsButtonOpensSettingsAndTheBackKeyClosesOnlyThem()
    {
        host.Click(ObjectPaths.SettingsButton);
        host.Advance(0.5);
        Assert.True(Shown(Settings));

        host.PressBack();
        host.Advance(0.5);
        Assert.False(Shown(Settings));
        // One press must not do both: it closes the settings without also opening the quit
        // question.
        Assert.False(Shown(Confirm));

        host.PressBack();
        host.Advance(0.5);
        Assert.True(Shown(Confirm));
    }
}
