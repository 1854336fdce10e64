namespace Vell.Services.Storage;

/// <summary>
/// How fast a player's total cash may grow: each player has a credit that fills at <see cref="PerSecond"/>
/// for every second of server time, up to what <see cref="Burst"/> of it makes, and each accepted rise of the
/// total spends it. A rise beyond the credit is refused. Over any long stretch a total grows at most
/// PerSecond a second; within it the game's jumps fit (the shop's coin chest pays 96 hours of idle income at
/// once, several can be bought in a row). A player's first total may be a whole burst (play before the first
/// sign-in). A smaller total is always accepted (a save restored from an older copy) and becomes the base.
/// </summary>
/// <remarks>
/// The default rate: the balance bot's 8-hour run earns at most 5.3e16 a second at its peak (late game, no
/// boosts); 1e18 leaves about twenty times that for boosts, skills and play well past 8 hours. Operators
/// whose players go further raise it.
/// </remarks>
public sealed record TotalCeiling(double PerSecond = 1e18, TimeSpan? BurstSetting = null)
{
    public static readonly TimeSpan DefaultBurst = TimeSpan.FromDays(1);

    public TimeSpan Burst => BurstSetting ?? DefaultBurst;

    /// <summary>The most credit a player can hold, and a first total's allowance.</summary>
    public double BurstAmount => PerSecond * Burst.TotalSeconds;

    /// <summary>A credit of <paramref name="credit"/> after <paramref name="elapsed"/> more (a clock that went back adds nothing).</summary>
    public double Refilled(double credit, TimeSpan elapsed) => Math.Min(BurstAmount, credit + PerSecond * Math.Max(0, elapsed.TotalSeconds));
}

/// <summary>A total that grew faster than the ceiling allows: refused, and the last accepted one stays.</summary>
public sealed class TotalRefusedException(string userId, double total, double allowed, double? previous, TimeSpan elapsed)
    : Exception($"TotalCash {total:R} is more than the {allowed:R} this player can have earned by now.")
{
    public string UserId { get; } = userId;
    public double Total { get; } = total;
    public double Allowed { get; } = allowed;
    public double? Previous { get; } = previous;
    public TimeSpan Elapsed { get; } = elapsed;
}
