/*
 * Tests whether saves survive a sudden end of the game process. Run gives each lane a thread and a
 * data folder, plays the opening script there, then calls KillOnce again and again. KillOnce
 * starts the game, kills it, runs the journal's recovery and compares the decoded files with the
 * journal and the game's log. What one kill leaves behind is handed to the next as the state that
 * must not change without a save. Lanes share the start counter through Interlocked and the result
 * list under a lock.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Vell.Data;
using Vell.Data.Saving;

namespace Vell.Bench.Persistence;

/// <summary>
/// Kills the real program (headless) at random moments, again and again on one data folder, and after each kill
/// checks the files as the next start finds them: the pair agrees with the generation the journal names, no
/// restart falls below the last good save, and how much play went since the last save.
/// Eight data folders run side by side at real-time pace, so a kill lands at a random moment of play.
/// dotnet run -c Release --project bench/Vell.Bench -- crash-safety [--runs 200] [--minutes 30] [--lanes 8] [--longest 130] [--seed 1] [--program Vell.Desktop.dll]
/// </summary>
public static partial class CrashSafety
{
    /// <summary>
    /// Returns 0 when each verdict is "ok", else 1. A missing repository or unbuilt program throws
    /// before any lane starts.
    /// </summary>
    public static int Run(string[] args)
    {
        int runs = Option(args, "--runs", 200);
        int minutes = Option(args, "--minutes", 30);
        int lanes = Option(args, "--lanes", 8);
        int longest = Option(args, "--longest", 130);
        int seed = Option(args, "--seed", 1);
        int at = Array.IndexOf(args, "--program");
        string program = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : FindProgram();
        string root = Path.Combine(Path.GetTempPath(), "vell-crash-bench", Guid.NewGuid().ToString("N"));
        var deadline = DateTime.UtcNow.AddMinutes(minutes);
        string opening = Path.Combine(FindRepository(), "scripts", "first-floor.vscript");
        Console.WriteLine($"crash-safety: {program}; up to {runs} kills in {lanes} data folders, each 2 to {longest} s after start, for at most {minutes} minutes");

        var results = new List<Result>();
        int started = 0;
        // The lane seeds are drawn up front on this thread, because Random must not be shared
        // between threads. A lane's kill times thus depend on --seed and its own number, not on
        // how the threads interleave.
        var seeds = new Random(seed);
        var laneSeeds = Enumerable.Range(0, lanes).Select(_ => seeds.Next()).ToArray();
        // Each lane has its own thread because KillOnce blocks for the length of a run. Runs
        // within a lane follow one another, so one game process at a time uses its folder.
        var threads = Enumerable.Range(0, lanes).Select(lane => new Thread(() =>
        {
            var random = new Random(laneSeeds[lane]);
            string data = Path.Combine(root, $"lane{lane}");
            Directory.CreateDirectory(data);
            // A new player's opening, played by script, so that managers earn from then on.
            RunToEnd(program, "--headless", "--script", opening, "--data-dir", data);
            // The state after the opening is the baseline for the first kill.
            var previous = Saved(data);
            // The deadline is tested first, so a lane that is out of time takes no number. A run
            // already started is finished, so the bench can overrun the limit by about one run.
            while (DateTime.UtcNow < deadline && Interlocked.Increment(ref started) <= runs)
            {
                // The upper bound is exclusive: --longest 130 gives 2000 to 129999 ms. A value
                // below 2 would put the bounds in the wrong order and make Next throw.
                var result = KillOnce(program, data, random.Next(2000, longest * 1000), previous);
                previous = (result.cash, result.stamp);
                // Adding and printing under one lock keeps the printed number in step with the
                // list.
                lock (results)
                {
                    results.Add(result);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"#{results.Count,3} lane {lane} kill at {result.killAfterMs / 1000.0,6:F1} s  saves {result.saves,3}  gen {result.generation,5}  cash {result.cash,16:F0}  lost {result.lostSeconds,5:F1} s  {result.verdict}"));
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        // After the joins no lane is running, so the results are read below without the lock.
        threads.ForEach(t => t.Join());

        int faults = results.Count(r => r.verdict != "ok");
        // Ascending order serves both Percentile and lost[^1], the worst case.
        var lost = results.Select(r => r.lostSeconds).Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{results.Count} kills: {faults} faults; play lost since the last save: median {Percentile(lost, 0.5):F1} s, 95th {Percentile(lost, 0.95):F1} s, worst {(lost.Count > 0 ? lost[^1] : 0):F1} s; {results.Count(r => r.lostSeconds > 61)} restarts lost more than 60 s"));
        // The folders are deleted after faults too, so the printed verdicts are what remains to
        // study.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        return faults == 0 ? 0 : 1;
    }

    /// <summary>
    /// The cash and stamp are what the files held after recovery; Run passes them to the next kill
    /// as its previous state.
    /// </summary>
    sealed record Result(int killAfterMs, int saves, long generation, double cash, string? stamp, double lostSeconds, string verdict);

    static Result KillOnce(string program, string data, int killAfterMs, (double cash, string? stamp) previous)
    {
        // The old log goes first, so that ReadLog sees the saves of this run alone.
        File.Delete(Path.Combine(data, "vell.log"));
        // The frame count is far too high to be reached, so the kill is what ends the run.
        using (var game = Start(program, "--headless", "--realtime", "--frames", "100000000", "--data-dir", data))
        {
            Thread.Sleep(killAfterMs);
            game.Kill();
            // Kill returns before the process is gone; waiting makes sure it no longer writes to
            // the files checked below.
            game.WaitForExit();
        }
        // Local time, because the log's stamps are subtracted from it as they stand, without a
        // zone conversion.
        var killedAt = DateTime.Now;

        // What the next start does first, then what it reads.
        SaveJournal.Recover(data);
        var (cash, stamp) = Saved(data);
        var journal = SaveJournal.State(data);
        var log = ReadLog(data);
        string verdict = "ok";
        // The journal may name a generation this run did not log, for example when the kill came
        // before its first save. The files must then still equal what the previous kill left.
        if (journal is { } j && log.saves.TryGetValue(j.generation, out var last))
        {
            // The files must be exactly the pair of the generation the journal names, never one file of it.
            if (last.cash != cash || last.stamp != stamp)
                verdict = $"MIXED PAIR: generation {j.generation} saved cash {last.cash} stamp {last.stamp}, files hold {cash} {stamp}";
        }
        else if (cash != previous.cash || stamp != previous.stamp)
            verdict = $"CHANGED WITHOUT A SAVE: was {previous.cash} {previous.stamp}, now {cash} {stamp}";
        // Newest save of this run, else the moment the restaurant came back from the last one.
        DateTime since = log.saves.Count > 0 ? log.saves.Values.Max(s => s.at) : log.opened ?? killedAt;
        // A save logged at 12:00:30 and a kill at 12:01:10 give 40 s lost. With neither a save nor
        // an opening in the log, since is the kill itself and the loss is 0.
        return new Result(killAfterMs, log.saves.Count, journal?.generation ?? 0, cash, stamp, (killedAt - since).TotalSeconds, verdict);
    }

    /// <summary>
    /// Index share times count, rounded down: the median of 8 values is the fifth. An empty list
    /// gives 0.
    /// </summary>
    static double Percentile(List<double> sorted, double share) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(share * sorted.Count))];

    sealed record SaveLogged(double playTime, double cash, string stamp, DateTime at);

    /// <summary>
    /// Tied to the wording of the game's log line: time, generation, seconds of play, cash and
    /// stamp, in that order. The stamp takes the rest of the line, so it may contain spaces. If the
    /// message changes, no save is recognised and KillOnce falls back to comparing with the
    /// previous state.
    /// </summary>
    [GeneratedRegex(@"^(\S+ \S+) \[Information\] Vell: Saved generation (\d+) at ([\d.]+) s of play: cash (\S+), stamp (.*)$")]
    private static partial Regex SaveLine();

    [GeneratedRegex(@"^(\S+ \S+) \[Information\] Vell: Opened ")]
    private static partial Regex OpenLine();

    /// <summary>The saves this run logged, by generation, and when its restaurant opened.</summary>
    static (Dictionary<long, SaveLogged> saves, DateTime? opened) ReadLog(string data)
    {
        var saves = new Dictionary<long, SaveLogged>();
        DateTime? opened = null;
        string log = Path.Combine(data, "vell.log");
        if (!File.Exists(log)) return (saves, opened);
        foreach (var line in File.ReadAllLines(log))
        {
            // The first opening in the log counts; later ones are ignored.
            if (OpenLine().Match(line) is { Success: true } o) opened ??= Stamp(o.Groups[1].Value);
            var m = SaveLine().Match(line);
            if (!m.Success) continue;
            // Keyed by generation, so a generation logged twice keeps its last line.
            saves[long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)] = new SaveLogged(
                double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture),
                m.Groups[5].Value, Stamp(m.Groups[1].Value));
        }
        return (saves, opened);
    }

    /// <summary>
    /// Throws when the text has any other shape, milliseconds included.
    /// </summary>
    static DateTime Stamp(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the cash from the database file and the stamp from the restaurant file, so a pair from
    /// two different saves shows up as a mismatch in one of them. A missing or empty file leaves 0
    /// or null.
    /// </summary>
    static (double cash, string? stamp) Saved(string data)
    {
        double cash = 0;
        string? stamp = null;
        var db = Path.Combine(data, DatabaseSO.FileName);
        var rest = Path.Combine(data, "Restaurant1" + ConfigurationSO.FileExtension);
        if (File.Exists(db) && new FileInfo(db).Length > 0) cash = SaveRecordFormat.Decode<DatabaseSO.SaveData>(File.ReadAllBytes(db)).cash;
        if (File.Exists(rest) && new FileInfo(rest).Length > 0) stamp = SaveRecordFormat.Decode<ConfigurationSO.SaveData>(File.ReadAllBytes(rest)).dateTime;
        return (cash, stamp);
    }

    /// <summary>
    /// Both output streams are read and thrown away: if nobody read them, a full pipe would block
    /// the game and spoil the timing. ArgumentList passes paths with spaces without quoting.
    /// </summary>
    static Process Start(string program, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    static int RunToEnd(string program, params string[] args)
    {
        using var game = Start(program, args);
        // A script that hangs is killed after five minutes. The second wait is needed because
        // ExitCode throws while the process is still running.
        if (!game.WaitForExit(TimeSpan.FromMinutes(5))) game.Kill();
        game.WaitForExit();
        return game.ExitCode;
    }

    /// <summary>
    /// Climbs from the working directory to the root, then from the bench's own folder, until a
    /// folder holds the solution file.
    /// </summary>
    static string FindRepository()
    {
        foreach (var from in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Vell.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Run the bench from inside the repository.");
    }

    /// <summary>
    /// Prefers the Release build and takes Debug when there is none.
    /// </summary>
    static string FindProgram()
    {
        string desktop = Path.Combine(FindRepository(), "src", "Vell.Desktop", "bin");
        foreach (var configuration in new[] { "Release", "Debug" })
        {
            string dll = Path.Combine(desktop, configuration, "net10.0", "Vell.Desktop.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new InvalidOperationException("Build the program first: dotnet build -c Release src/Vell.Desktop");
    }

    /// <summary>
    /// A missing name, a name without a value and a value that is no integer all give the fallback.
    /// </summary>
    static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
