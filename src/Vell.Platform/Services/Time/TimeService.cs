// Not ".Time": that namespace would hide the engine's Time class from every other service namespace.
namespace Vell.Platform.Services.OnlineTime;

/// <summary>
/// The game's way to its online clocks. Addresses are configuration; an address holding
/// <see cref="StandInToken"/> means the stand-in on this machine, which the game starts at boot on a free
/// loopback port, reading the run's clock. One stand-in per program (per test in tests); starting again replaces it.
/// </summary>
public static class TimeService
{
    public const string StandInToken = "{standIn}";

    // Kept over the runs of the program or test, as the stand-in outlives a run.
    sealed class Installed
    {
        public TimeServiceSettings settings = new();
        public LocalTimeServer? standIn;
    }

    static Installed installed => RunScope.Current.Part<Installed>();

    /// <summary>Behaviour of the stand-in; a change applies to the next request.</summary>
    public static TimeServiceSettings Settings
    {
        get => installed.settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            RunScope.Here.Part<Installed>().settings = value;
        }
    }

    public static LocalTimeServer? StandIn => installed.standIn;

    /// <summary>Starts the stand-in on a free port; its two clocks are <paramref name="clock"/> moved by the settings' offsets.</summary>
    public static LocalTimeServer StartStandIn(IClock clock, TimeServiceSettings initial)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Settings = initial;
        StopStandIn();
        // The server answers on its own threads: it reads the settings of the scope that started it.
        var chosen = RunScope.Here.Part<Installed>();
        return chosen.standIn = new LocalTimeServer(() => new DateTimeOffset(clock.Now), () => chosen.settings);
    }

    public static void StopStandIn()
    {
        var chosen = RunScope.Here.Part<Installed>();
        chosen.standIn?.Dispose();
        chosen.standIn = null;
    }

    /// <summary>
    /// The configured address with the stand-in's host and port put in for its token; null when the address
    /// names the stand-in and it is not running (a request to null fails as a network error).
    /// </summary>
    public static string? Resolve(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.Contains(StandInToken, StringComparison.Ordinal)) return address;
        return installed.standIn is { } server ? address.Replace(StandInToken, server.Authority, StringComparison.Ordinal) : null;
    }
}
