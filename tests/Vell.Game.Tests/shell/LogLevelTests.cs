using Microsoft.Extensions.Logging;
using Vell.Game.Tests.Screens;
using Vell.Platform;
using Vell.Platform.Services.Ads;

namespace Vell.Game.Tests.Shell;

/// <summary>Conditions a running game meets every day are one line of information; warnings and traces are for faults.</summary>
public sealed class LogLevelTests : IDisposable
{
    readonly ScreensHost run = new(fillRate: 0);
    readonly List<(LogLevel level, string text)> lines = new();

    public LogLevelTests() => Debug.LineLogged += Watch;

    public void Dispose()
    {
        Debug.LineLogged -= Watch;
        run.Dispose();
    }

    void Watch(LogLevel level, string text)
    {
        lock (lines) lines.Add((level, text));
    }

    public static TheoryData<string, string> Conditions => new()
    {
        // what happens -> the one line of information it leaves
        { "no ad to show, the player asks for a video", "No ad loaded: code 3, No fill." },
        { "a start with a cloud record before any sign-in, then sales", "The cloud total waits for the sign-in" },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void An_expected_condition_is_one_line_of_information_without_a_trace(string condition, string line)
    {
        if (condition.StartsWith("no ad", StringComparison.Ordinal))
        {
            run.host.Restart();
            run.Advance(3);
            run.host.Assets.Channels.onInterstitialReq.RaiseEvent(() => { });
            run.Advance(1);
        }
        else
        {
            // As after an import: the record says the player is in the cloud, and this run has signed in no one yet.
            run.database.CloudUser.SetUserSavedToFirebase(true);
            run.host.Restart();
            for (int i = 0; i < 3; i++) run.SetCash(run.database.cash + 50);
        }

        List<(LogLevel level, string text)> seen;
        lock (lines) seen = [.. lines];
        var told = seen.Where(l => l.text.Contains(line, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(told);
        Assert.All(told, l => Assert.Equal(LogLevel.Information, l.level));
        Assert.All(told, l => Assert.DoesNotContain("\n", l.text, StringComparison.Ordinal));
        // The headless host runs without the cloud service, and says so once; nothing else may warn.
        Assert.Empty(seen.Where(l => l.level >= LogLevel.Warning && !l.text.StartsWith("Cloud services unavailable", StringComparison.Ordinal)).Select(l => l.text));
        Assert.DoesNotContain(seen, l => l.text.Contains(" at ", StringComparison.Ordinal) && l.text.Contains(".cs:line", StringComparison.Ordinal));
    }
}
