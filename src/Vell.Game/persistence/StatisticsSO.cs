using System.Text.Json;
using System.Text.Json.Serialization;
using Vell.Data.Saving;
using Vell.Platform;

namespace Vell.Data;

/// <summary>What one restaurant has done since its first start; play and away times in seconds.</summary>
public sealed class RestaurantStatistics
{
    public string FirstStart { get; set; } = "";
    public double CashEarned { get; set; }
    public long Sales { get; set; }
    public long DishesCooked { get; set; }
    public double BestIncomePerSecond { get; set; }
    public long FloorsBuilt { get; set; }
    public long ManagersHired { get; set; }
    public long BoostsUsed { get; set; }
    public double PlaySeconds { get; set; }
    public double AwaySeconds { get; set; }

    /// <summary>Figures a hand-edited or damaged file made impossible are taken as nothing.</summary>
    internal void Mend(string record)
    {
        FirstStart = LocalDateText.Mend(FirstStart, null, record) ?? "";
        CashEarned = Valid(CashEarned);
        BestIncomePerSecond = Valid(BestIncomePerSecond);
        PlaySeconds = Valid(PlaySeconds);
        AwaySeconds = Valid(AwaySeconds);
        Sales = Math.Max(0, Sales);
        DishesCooked = Math.Max(0, DishesCooked);
        FloorsBuilt = Math.Max(0, FloorsBuilt);
        ManagersHired = Math.Max(0, ManagersHired);
        BoostsUsed = Math.Max(0, BoostsUsed);
    }

    internal static double Valid(double value) => double.IsFinite(value) && value > 0 ? value : 0;
}

/// <summary>The live income per second at one moment of play, a point of the chart.</summary>
public sealed class IncomeSample
{
    public string At { get; set; } = "";
    public double PerSecond { get; set; }
}

/// <summary>Everything the statistics file holds.</summary>
public sealed class StatisticsRecord
{
    public int Version { get; set; } = 1;
    public string FirstStart { get; set; } = "";

    /// <summary>When the game last ran: the start of the time away on the next start.</summary>
    public string LastSeen { get; set; } = "";

    public Dictionary<string, RestaurantStatistics> Restaurants { get; set; } = new();
    public List<IncomeSample> Samples { get; set; } = new();
}

/// <summary>
/// The player's statistics, for every restaurant, kept in "statistics.json" in the data folder beside the
/// saves and apart from them. Read once a run; a missing or unreadable file starts fresh (an unreadable
/// one is moved aside first) and never keeps the game from running; written whole through a temporary
/// file. Dates are ISO round-trip text, as in the saves.
/// </summary>
public sealed class StatisticsSO : ScriptableObject
{
    public const string FileName = "statistics.json";

    /// <summary>Game seconds between two points of the chart.</summary>
    public const double SampleInterval = 60;

    /// <summary>Points kept: the last three hours of play.</summary>
    public const int SampleCapacity = 180;

    static readonly JsonSerializerOptions json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        // Read by people too: dates keep their '+' as it is; the file is never embedded in a web page.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    StatisticsSO(string path, StatisticsRecord record)
    {
        name = "Statistics";
        this.path = path;
        this.record = record;
    }

    readonly string path;
    readonly StatisticsRecord record;
    bool awayCounted;

    public string FirstStart => record.FirstStart;

    public IReadOnlyList<IncomeSample> Samples => record.Samples;

    /// <summary>Reads the file in <paramref name="folder"/>, or starts fresh.</summary>
    public static StatisticsSO Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        var record = Read(path) ?? new StatisticsRecord();
        Mend(record);
        return new StatisticsSO(path, record);
    }

    static StatisticsRecord? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            return JsonSerializer.Deserialize<StatisticsRecord>(File.ReadAllText(path), json);
        }
        catch (JsonException e)
        {
            // Kept for whoever wants to look; the game counts on from nothing.
            Debug.LogWarning($"{FileName} cannot be read ({e.Message}); the statistics start again.");
            try { SaveSystem.MoveAside(path); }
            catch (Exception moving) when (SaveProblems.IsFileFailure(moving)) { }
            return null;
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            Debug.LogWarning($"{FileName} cannot be opened ({e.Message}); the statistics start again.");
            return null;
        }
    }

    static void Mend(StatisticsRecord record)
    {
        if (string.IsNullOrEmpty(record.FirstStart)) record.FirstStart = LocalDateText.Now();
        record.FirstStart = LocalDateText.Mend(record.FirstStart, null, FileName)!;
        record.LastSeen = LocalDateText.Mend(record.LastSeen, null, FileName) ?? "";
        record.Restaurants ??= new();
        foreach (var name in record.Restaurants.Where(r => r.Value is null).Select(r => r.Key).ToList())
            record.Restaurants.Remove(name);
        foreach (var (name, figures) in record.Restaurants) figures.Mend(FileName + " " + name);
        record.Samples = [.. (record.Samples ?? []).Where(s => s is not null && LocalDateText.TryParse(s.At, null, out _)).TakeLast(SampleCapacity)];
        foreach (var sample in record.Samples) sample.PerSecond = RestaurantStatistics.Valid(sample.PerSecond);
    }

    /// <summary>The figures of one restaurant, begun now at its first start.</summary>
    public RestaurantStatistics For(string restaurant)
    {
        if (!record.Restaurants.TryGetValue(restaurant, out var figures))
            record.Restaurants[restaurant] = figures = new RestaurantStatistics { FirstStart = LocalDateText.Now() };
        return figures;
    }

    /// <summary>The figures of a restaurant that has none yet are empty, and not written.</summary>
    public RestaurantStatistics? Find(string restaurant) => record.Restaurants.GetValueOrDefault(restaurant);

    /// <summary>Counts over every restaurant, the best income the best of any, the first start the player's.</summary>
    public RestaurantStatistics Total(IEnumerable<string> restaurants)
    {
        var all = restaurants.Select(Find).OfType<RestaurantStatistics>().ToList();
        return new RestaurantStatistics
        {
            FirstStart = record.FirstStart,
            CashEarned = all.Sum(r => r.CashEarned),
            Sales = all.Sum(r => r.Sales),
            DishesCooked = all.Sum(r => r.DishesCooked),
            BestIncomePerSecond = all.Select(r => r.BestIncomePerSecond).DefaultIfEmpty(0).Max(),
            FloorsBuilt = all.Sum(r => r.FloorsBuilt),
            ManagersHired = all.Sum(r => r.ManagersHired),
            BoostsUsed = all.Sum(r => r.BoostsUsed),
            PlaySeconds = all.Sum(r => r.PlaySeconds),
            AwaySeconds = all.Sum(r => r.AwaySeconds),
        };
    }

    /// <summary>
    /// Seconds since the game last ran, once a run (a device clock set back gives none); later calls give 0.
    /// </summary>
    public double TakeTimeAway()
    {
        if (awayCounted) return 0;
        awayCounted = true;
        if (string.IsNullOrEmpty(record.LastSeen)) return 0;
        return Math.Max(0, GameUtilities.DateTime.SecondsSince(LocalDateText.Parse(record.LastSeen)));
    }

    /// <summary>The game goes to the background: the next <see cref="TakeTimeAway"/> counts from now.</summary>
    public void Leave()
    {
        See();
        awayCounted = false;
    }

    // The moment last seen never goes back: a clock set back and then right again is no time away.
    void See()
    {
        var now = Clock.Now;
        if (!LocalDateText.TryParse(record.LastSeen, null, out var seen) || now > seen) record.LastSeen = LocalDateText.Print(now);
    }

    public void AddSample(double perSecond)
    {
        record.Samples.Add(new IncomeSample { At = LocalDateText.Now(), PerSecond = RestaurantStatistics.Valid(perSecond) });
        if (record.Samples.Count > SampleCapacity) record.Samples.RemoveRange(0, record.Samples.Count - SampleCapacity);
    }

    /// <summary>Writes the file whole; a failure is logged and the next save tries again.</summary>
    public void Save()
    {
        See();
        string temporary = path + SaveSystem.TemporarySuffix;
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(file, record, json);
                SaveDurability.Flush(file);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            Debug.LogWarning($"{FileName} could not be written ({e.Message}); the game will try again.");
            SaveSystem.TryDelete(temporary);
        }
    }
}
