/*
 * Pins down how event channels treat their subscribers: the order of calls, repeated
 * subscriptions, and removal before or during a raise. Tests subscribe through OnEventRaised, call
 * RaiseEvent and compare what the listeners recorded. Several channel types stand in for one
 * another here, differing in the argument they carry.
 */
using Vell.Channels;

namespace Vell.Game.Tests.Shell;

public class ChannelTests
{
    [Fact]
    public void RaisingWithoutSubscribersDoesNothing()
    {
        var channel = new StringChannelSO();
        var heard = new List<string>();
        void Listen(string s) => heard.Add(s);
        channel.RaiseEvent("nobody listens");
        channel.OnEventRaised += Listen;
        // Removal works by delegate equality: two delegates made from the same local function
        // count as the same listener.
        channel.OnEventRaised -= Listen;
        channel.RaiseEvent("the listener left");
        Assert.Empty(heard);
        Assert.Equal(0, channel.OnEventRaised.Count);

        // A raise nobody heard is not kept for whoever subscribes next.
        channel.OnEventRaised += Listen;
        channel.RaiseEvent("heard");
        Assert.Equal(new[] { "heard" }, heard);

        var signal = new VoidChannelSO();
        int calls = 0;
        signal.RaiseEvent();
        signal.OnEventRaised += () => calls++;
        Assert.Equal(0, calls);
        signal.RaiseEvent();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void SubscribersRunInSubscriptionOrderAndTwiceWhenSubscribedTwice()
    {
        var channel = new StringChannelSO();
        var calls = new List<string>();
        void First(string s) => calls.Add("first:" + s);
        void Second(string s) => calls.Add("second:" + s);

        channel.OnEventRaised += First;
        channel.OnEventRaised += Second;
        channel.OnEventRaised += First;
        channel.RaiseEvent("x");

        Assert.Equal(new[] { "first:x", "second:x", "first:x" }, calls);
    }

    [Fact]
    public void UnsubscribingRemovesOneOccurrenceAndLaterRaisesSkipIt()
    {
        var channel = new BoolChannelSO();
        var calls = new List<string>();
        void A(bool b) => calls.Add("a");
        void B(bool b) => calls.Add("b");
        channel.OnEventRaised += A;
        channel.OnEventRaised += B;
        channel.OnEventRaised += A;

        // Takes away the later of the two A entries, leaving A then B. Removing the earlier one
        // would have recorded b before a.
        channel.OnEventRaised -= A;
        channel.RaiseEvent(true);
        channel.OnEventRaised -= A;
        channel.OnEventRaised -= B;
        channel.RaiseEvent(true);

        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void ASubscriberRemovedDuringARaiseStillHearsThatRaiseOnly()
    {
        var channel = new VoidChannelSO();
        int late = 0;
        void Late() => late++;
        // Remover runs first and takes Late off the list in the middle of the raise. The raise
        // under way still reaches Late, the second does not, so the count ends at 1.
        void Remover() => channel.OnEventRaised -= Late;
        channel.OnEventRaised += Remover;
        channel.OnEventRaised += Late;

        channel.RaiseEvent();
        channel.RaiseEvent();

        Assert.Equal(1, late);
    }

    [Fact]
    public void ActionChannelCarriesACallbackForTheListenerToRunLater()
    {
        var channel = new ActionChannelSO();
        Action? held = null;
        channel.OnEventRaised += a => held = a;
        bool rewarded = false;

        channel.RaiseEvent(() => rewarded = true);
        // Raising only hands the callback over, so the reward must wait until the listener invokes
        // it.
        Assert.False(rewarded);
        held!();
        Assert.True(rewarded);
    }
}
