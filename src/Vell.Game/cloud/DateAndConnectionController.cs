using System.Collections;
using System.Globalization;
using Vell.Channels;
using Vell.Platform;
using Vell.Platform.Services.OnlineTime;

namespace Vell.Cloud;

/// <summary>
/// Asks the world clock for the date, once per request on <see cref="onDateRequested"/>. Any answer at all
/// means there is a connection; the date read from it goes out on <see cref="onDateRecieved"/>, a network
/// error sends <see cref="DefaultDate"/>. Checks run side by side and the last to finish sets the shared state.
/// </summary>
public sealed class DateAndConnectionController : MonoBehaviour
{
    /// <summary>The service's path without its last segment.</summary>
    public const string DatePath = "/api/json/est/";
    public const string NowSegment = "now";
    const string DateMember = "currentDateTime\":\"";

    /// <summary>No date: what a failed check sends.</summary>
    public static readonly DateTime DefaultDate = DateTime.MinValue;

    // A new run starts with no date and no connection.
    sealed class Checked
    {
        public DateTime date = DateTime.MaxValue;
        public bool connection;
    }

    static Checked run => RunState.Current.Part<Checked>();

    /// <summary>The last date fetched this run; the latest date-time until a check succeeds.</summary>
    public static DateTime RecievedDate
    {
        get => run.date;
        set => run.date = value;
    }

    /// <summary>Whether the last completed check of this run got an answer; false until one completes.</summary>
    public static bool ThereIsConnection
    {
        get => run.connection;
        set => run.connection = value;
    }

    public required VoidChannelSO onDateRequested;
    public required DateTimeChannelSO onDateRecieved;

    /// <summary>The configured host of the service (it may name the stand-in).</summary>
    public string serviceHost = "";
    public TimeSpan timeLimit = TimeSpan.FromSeconds(10);

    readonly List<TimeRequest> pending = new();

    /// <summary>The service address without its last segment; null while the stand-in it names is not running.</summary>
    public string? DateURL => TimeService.Resolve(serviceHost) is { } host ? host.TrimEnd('/') + DatePath : null;

    /// <summary>Requests of the checks sent and not yet finished.</summary>
    public IReadOnlyList<TimeRequest> pendingRequests => pending;

    protected override void OnEnable() => onDateRequested.OnEventRaised += StartDateCheck;

    protected override void OnDisable() => onDateRequested.OnEventRaised -= StartDateCheck;

    protected override void OnDestroy()
    {
        foreach (var request in pending) request.Dispose();
        pending.Clear();
    }

    public void StartDateCheck() => StartCoroutine(DateCheck());

    IEnumerator DateCheck()
    {
        string? url = DateURL;
        var request = TimeRequest.Get(url is null ? null : url + NowSegment, timeLimit);
        pending.Add(request);
        while (!request.isDone) yield return null;
        pending.Remove(request);
        request.Dispose();

        if (request.networkError)
        {
            ThereIsConnection = false;
            onDateRecieved.RaiseEvent(DefaultDate);
            yield break;
        }
        // Any answer proves the connection, whatever its status; only a readable date is passed on.
        ThereIsConnection = true;
        if (!TryReadDate(request.text, TimeZoneInfo.Local, CultureInfo.CurrentCulture, out var date)) yield break;
        RecievedDate = date;
        onDateRecieved.RaiseEvent(date);
    }

    /// <summary>
    /// The service's "currentDateTime" (year-month-day, T, hours:minutes, UTC offset) as a date-time in
    /// <paramref name="zone"/>, to the minute. False for an answer without the member, a value too short, or
    /// one that does not read as a date-time in <paramref name="culture"/> or falls outside the calendar.
    /// </summary>
    public static bool TryReadDate(string? body, TimeZoneInfo zone, CultureInfo culture, out DateTime date)
    {
        date = DefaultDate;
        if (body is null) return false;
        int at = body.IndexOf(DateMember, StringComparison.Ordinal);
        if (at < 0) return false;
        var value = body.AsSpan(at + DateMember.Length);
        if (value.Length < 22) return false;
        string text = string.Concat(value[..10], " ", value.Slice(11, 11));
        if (!DateTimeOffset.TryParse(text, culture, DateTimeStyles.None, out var stamp)) return false;
        try { date = TimeZoneInfo.ConvertTime(stamp, zone).DateTime; }
        catch (ArgumentException) { return false; }
        return true;
    }
}
