namespace Vell.Services.Storage;

/// <summary>
/// How fast a player's total cash may grow: by at most <see cref="PerSecond"/> for each second of server time
/// since the last total the store accepted from them. A player's first total may be what that rate earns in
/// <see cref="FirstGrace"/>, for play before the first sign-in. A smaller total is always accepted (a save
/// restored from an older copy) and becomes the new base.
/// </summary>
/// <remarks>
/// The default: the balance bot's 8-hour run earns at most 5.3e16 a second at its peak (late game, no
/// boosts); 1e18 leaves about twenty times that for boosts, skills and play well past 8 hours. Operators
/// whose players go further raise it.
/// </remarks>
public sealed record TotalCeiling(double PerSecond = 1e18, TimeSpan? FirstGraceSetting = null)
{
    public static readonly TimeSpan DefaultFirstGrace = TimeSpan.FromDays(1);

    public TimeSpan FirstGrace => FirstGraceSetting ?? DefaultFirstGrace;

    /// <summary>The largest total acceptable now after <paramref name="previous"/> accepted <paramref name="elapsed"/> ago (none: a first total).</summary>
    public double Allowed(double? previous, TimeSpan elapsed) => previous is { } before
        ? before + PerSecond * Math.Max(0, elapsed.TotalSeconds)
        : PerSecond * FirstGrace.TotalSeconds;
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
