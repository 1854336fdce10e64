/*
 * Checks how an amount is split among flying coin icons and credited. The first test takes the
 * split alone, the second runs real flights in a started game and watches the cash.
 */
namespace Vell.Game.Tests.Screens;

public sealed class CoinFlightTests
{
    [Theory]
    [InlineData(10, 4)]
    [InlineData(10, 3)]
    [InlineData(1, 4)]
    [InlineData(15, 10)]
    [InlineData(1234.5, 8)]
    [InlineData(0, 5)]
    public void The_icons_together_credit_exactly_the_amount(double amount, int icons)
    {
        var shares = CoinItemPool.Shares(amount, icons);
        Assert.Equal(icons, shares.Length);
        // Compared to nine decimals, since shares such as those of 10 over 3 icons may not add up
        // exactly in binary.
        Assert.Equal(amount, shares.Sum(), 9);
        Assert.All(shares, s => Assert.True(s >= 0));
    }

    [Fact]
    public void A_flight_of_coins_lands_on_the_cash_counter_and_credits_all_of_it()
    {
        using var run = new ScreensHost();
        run.SetCash(0);
        var pool = run.host.Find<CoinItemPool>("PopupCanvas/CoinFlights/Origin");
        pool.itemCount = 4;
        pool.Pool(pool.targetCoinLabel, 10, isCoin: true);
        run.Advance(4);
        Assert.Equal(10, run.database.cash);

        // A flight of diamonds must leave the cash at 10.
        pool.Pool(RewardType.Diamond, 5, pool.diamondPref, isCoin: false);
        run.Advance(4);
        Assert.Equal(10, run.database.cash);
    }
}
