namespace Vell.Screens;

/// <summary>One player's entry of the leaderboard as downloaded.</summary>
public struct UserLeaderboardData
{
    public CountryData CountryData;
    public string RestaurantName;
    public double TotalCashGain;
    /// <summary>The total as shown.</summary>
    public string TotalCashWithInGameCurrency;
}
