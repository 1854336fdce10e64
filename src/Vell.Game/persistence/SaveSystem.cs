using System.Diagnostics;
using System.Globalization;
using Vell.Platform;
using Debug = Vell.Platform.Debug;

namespace Vell.Data.Saving;

/// <summary>
/// The file work of one save owner. A save never touches the old file until the new one is complete on disk:
/// it goes to a temporary file in the same folder (<see cref="Prepare{T}"/>), which then replaces the old file in
/// one step, the old one becoming the backup (<see cref="PendingSave.Commit"/>). A load weighs every copy of the
/// file (the file, its backup, copies kept aside) and takes the newest good one by the generation it carries. A
/// file held by another program is tried again for a few seconds; a file that stays out of reach is never
/// rotated or deleted, and without a good copy the load does not finish and the owner must not save over it. A
/// file that cannot be decoded, or a folder where the file belongs, is moved aside under a dated name.
/// </summary>
public readonly struct SaveSystem(ISaveable saveable)
{
    public const string TemporarySuffix = ".tmp";
    public const string BackupSuffix = ".bak";
    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>A copy the game could not read or did not stand on when it saved: weighed again at every start.</summary>
    public const string KeptSuffix = ".kept-";

    /// <summary>How long a file held by another program is tried again before the game goes on without it.</summary>
    public static readonly TimeSpan HeldWait = TimeSpan.FromSeconds(5);

    public readonly ISaveable saveable = saveable;

    public static string BackupPathOf(string path) => path + BackupSuffix;

    /// <summary>Writes one record. On failure the previous file is left as it was and the failure goes to the caller.</summary>
    public void SaveToFile<T>(T data) where T : struct
    {
        Prepare(data).CommitAlone();
    }

    /// <summary>Writes the record to a temporary file beside the owner's file and flushes it to disk; nothing else changes yet.</summary>
    public PendingSave Prepare<T>(T data) where T : struct =>
        PendingSave.Write(saveable.SaveFilePath, SaveRecordFormat.Encode(data), Inspect<T>);

    /// <summary>
    /// Loads a file of the pair (the database, a restaurant), marking the owner's load as failed before a read
    /// error goes on, so that nothing is saved over a file that was not read.
    /// </summary>
    public T? LoadOrMarkFailed<T>(Action markFailed) where T : struct
    {
        try
        {
            return Load<T>(PairGenerations.Current);
        }
        catch
        {
            markFailed();
            throw;
        }
    }

    /// <summary>
    /// Reads the record, or nothing when there is none yet (a missing file is then created empty). An empty or
    /// unreadable file yields the newest good copy when there is one, otherwise nothing; an unreadable file
    /// without a good copy is reported to the player.
    /// </summary>
    /// <exception cref="SaveLoadException">The file cannot be read and there is no good copy: the load did not finish.</exception>
    public T? LoadFromFile<T>() where T : struct => Load<T>(null);

    T? Load<T>(PairGenerations? pair) where T : struct
    {
        string path = saveable.SaveFilePath;
        string name = Path.GetFileName(path);
        var wait = pair?.loading ?? new Patience(SaveSeams.heldWait ?? HeldWait);
        var main = ReadCopy<T>(path, wait);
        string? movedTo = main.state == FileState.Unreadable ? MoveAside(path) : null;
        var copies = new List<Copy<T>>();
        if (main.state == FileState.Good) copies.Add(main);
        foreach (var kept in KeptCopiesOf(path)) if (ReadCopy<T>(kept, wait) is { state: FileState.Good } good) copies.Add(good);
        var backup = ReadCopy<T>(BackupPathOf(path), wait);
        if (backup.state == FileState.Good) copies.Add(backup);

        foreach (var copy in copies) if (copy.generation is { } g) pair?.Saw(g);
        long? ceiling = pair?.Ceiling;
        var chosen = Newest(copies.Where(c => ceiling is null || (c.generation ?? 0) <= ceiling));
        // Something stood in the main file's place that could not be used: what it held may be newer than any copy.
        bool mainLost = main.state is FileState.Held or FileState.Blocked or FileState.Unreadable;

        if (chosen is null)
        {
            if (main.state is FileState.Held or FileState.Blocked)
                throw new SaveLoadException($"Save file {path} cannot be opened ({main.failure!.Message}) and has no good copy; it is not written over this run.", main.failure);
            if (copies.Count > 0)
                throw new SaveLoadException($"Save file {path} has no copy as old as generation {ceiling}, which the rest of the game was loaded from; it is not written over this run.", new IOException("no copy of the pair's generation"));
            if (movedTo is not null)
            {
                Debug.LogError($"Save file {path} cannot be read ({main.failure!.Message}); it was moved to {movedTo} and the game goes on with fresh values.");
                SaveProblems.Report(SaveProblem.FreshStart);
            }
            else if (main.state == FileState.Missing)
            {
                new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite).Dispose();
            }
            pair?.Loaded(path, null);
            return null;
        }

        if (main.state is FileState.Held or FileState.Blocked && pair is { partnerInPlay: true })
            throw new SaveLoadException($"Save file {path} cannot be used ({main.failure!.Message}); the rest of the game is in play from a later save, so no older copy is taken and it is not written over this run.", main.failure!);
        if (chosen.Value.path == path)
        {
            pair?.Loaded(path, chosen.Value.generation);
            return chosen.Value.record;
        }
        string from = chosen.Value.path == BackupPathOf(path) ? "its backup" : Path.GetFileName(chosen.Value.path);
        if (pair is not null)
        {
            pair.PassedOver(path);
            if (mainLost) pair.Lower(chosen.Value.generation ?? 0);
        }
        switch (main.state)
        {
            case FileState.Held:
                Debug.LogWarning($"Save file {path} is held by another program ({main.failure!.Message}); {from} was loaded, and {name} is kept for the next start.");
                SaveProblems.Report(SaveProblem.HeldOlder);
                break;
            case FileState.Blocked:
                Debug.LogWarning($"Save file {path} cannot be opened ({main.failure!.Message}); it was left in place and {from} was loaded.");
                break;
            case FileState.Unreadable:
                Debug.LogWarning($"Save file {path} cannot be read ({main.failure!.Message}); it was moved to {movedTo} and {from} was loaded.");
                break;
            case FileState.Good when ceiling is { } limit && (main.generation ?? 0) > limit:
                Debug.LogWarning($"Save file {path} is newer than generation {limit}, which the rest of the game falls back to; {from} was loaded so that the pair agrees, and {name} is kept for the next start.");
                break;
            case FileState.Good:
                Debug.LogWarning($"{Path.GetFileName(chosen.Value.path)} is newer than {name}; it was loaded.");
                break;
            default:
                Debug.LogWarning($"Save file {path} is {(main.state == FileState.Empty ? "empty" : "missing")}; {from} was loaded.");
                break;
        }
        return chosen.Value.record;
    }

    /// <summary>
    /// Before the pair is loaded: when this file's main copy cannot be used, the newest copy behind it sets the
    /// pair's ceiling, so that the pair's other file, whichever is read first, comes from no newer generation.
    /// </summary>
    internal static void Settle<T>(string path, PairGenerations pair) where T : struct
    {
        var wait = pair.loading ?? new Patience(SaveSeams.heldWait ?? HeldWait);
        if (ReadCopy<T>(path, wait).state is not (FileState.Held or FileState.Blocked or FileState.Unreadable)) return;
        var behind = KeptCopiesOf(path).Append(BackupPathOf(path)).Select(p => ReadCopy<T>(p, wait)).Where(c => c.state == FileState.Good);
        if (Newest(behind) is { } copy) pair.Lower(copy.generation ?? 0);
    }

    /// <summary>The newest copy: a copy with a generation beats one without, a higher generation a lower; else the first.</summary>
    static Copy<T>? Newest<T>(IEnumerable<Copy<T>> copies) where T : struct
    {
        Copy<T>? best = null;
        foreach (var c in copies)
            if (best is not { } b || c.generation is { } g && (b.generation is not { } bg || g > bg)) best = c;
        return best;
    }

    /// <summary>The copies kept aside for <paramref name="path"/>, newest name first.</summary>
    internal static IEnumerable<string> KeptCopiesOf(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (folder is null || !Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder, Path.GetFileName(path) + KeptSuffix + "*").Order(StringComparer.Ordinal).Reverse().ToList();
    }

    internal enum FileState
    {
        Missing,
        Empty,
        Good,
        /// <summary>There but not decodable, or its mark does not match its bytes.</summary>
        Unreadable,
        /// <summary>Held by another program past the wait.</summary>
        Held,
        /// <summary>Cannot be opened for another reason (permissions, a device error).</summary>
        Blocked,
        /// <summary>A folder where the file belongs.</summary>
        Folder,
    }

    internal readonly record struct Copy<T>(string path, FileState state, T? record, long? generation, Exception? failure) where T : struct;

    /// <summary>What a file about to be replaced holds.</summary>
    internal readonly record struct Inspection(FileState state, long? generation);

    /// <summary>Waits for held files, once per load: the first held file starts the clock.</summary>
    internal sealed class Patience(TimeSpan budget)
    {
        Stopwatch? clock;

        public bool TryAgain()
        {
            clock ??= Stopwatch.StartNew();
            if (clock.Elapsed >= budget) return false;
            Thread.Sleep(50);
            return true;
        }
    }

    internal static Patience NewPatience() => new(SaveSeams.heldWait ?? HeldWait);

    static Copy<T> ReadCopy<T>(string path, Patience wait) where T : struct
    {
        while (true)
        {
            try
            {
                return TryRead<T>(path);
            }
            catch (IOException e) when (SaveProblems.IsHeld(e))
            {
                if (!wait.TryAgain()) return new(path, FileState.Held, null, null, e);
            }
            catch (Exception e) when (SaveProblems.IsFileFailure(e))
            {
                return new(path, FileState.Blocked, null, null, e);
            }
        }
    }

    /// <summary>What the file holds; a folder in its place is moved aside and counts as missing. A file that is
    /// there but cannot be opened or read throws.</summary>
    internal static Copy<T> TryRead<T>(string path) where T : struct
    {
        if (Directory.Exists(path))
        {
            string aside = MoveAside(path);
            Debug.LogWarning($"A folder stood where the save file {path} belongs; it was moved to {aside}.");
        }
        if (!File.Exists(path)) return new(path, FileState.Missing, null, null, null);
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length == 0) return new(path, FileState.Empty, null, null, null);
        // A stream ends at its end record; whatever follows it is not read. A mark sits right behind the stream.
        int length = (int)Math.Min(file.Length, SaveRecordFormat.MaxStreamLength + GenerationMark.Length);
        var bytes = new byte[length];
        file.ReadExactly(bytes);
        var (mark, generation) = length == file.Length ? GenerationMark.Read(bytes) : (GenerationMark.State.None, 0);
        if (mark == GenerationMark.State.Damaged)
            return new(path, FileState.Unreadable, null, null, new SaveFormatException("its bytes do not match their checksum"));
        try
        {
            int stream = mark == GenerationMark.State.Good ? length - GenerationMark.Length : Math.Min(length, SaveRecordFormat.MaxStreamLength);
            return new(path, FileState.Good, SaveRecordFormat.Decode<T>(bytes, stream), mark == GenerationMark.State.Good ? generation : null, null);
        }
        catch (SaveFormatException e)
        {
            return new(path, FileState.Unreadable, null, null, e);
        }
    }

    /// <summary>The state of a file about to be replaced and the generation it carries.</summary>
    internal static Inspection Inspect<T>(string path) where T : struct
    {
        try
        {
            if (Directory.Exists(path)) return new(FileState.Folder, null);
            var copy = TryRead<T>(path);
            return new(copy.state, copy.generation);
        }
        catch (IOException e) when (SaveProblems.IsHeld(e))
        {
            return new(FileState.Held, null);
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            return new(FileState.Held, null);
        }
    }

    /// <summary>Moves a folder standing where a file is about to be written out of the way.</summary>
    internal static void ClearWay(string path)
    {
        if (!Directory.Exists(path)) return;
        string aside = MoveAside(path);
        Debug.LogWarning($"A folder stood where {path} belongs; it was moved to {aside}.");
    }

    internal static string MoveAside(string path, string suffix = UnreadableSuffix)
    {
        string stamp = Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + suffix + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}{suffix}{stamp}-{n}";
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
        }
    }
}

/// <summary>A save file that exists but could not be read, with no good backup: its owner must not write over it.</summary>
public sealed class SaveLoadException(string message, Exception inner) : IOException(message, inner)
{
    /// <summary>A save refused because this run never finished reading the file.</summary>
    public static SaveLoadException NotRead(string path) =>
        new($"{path} was not read this run; it is not written over.", new IOException("the load did not finish"));
}
