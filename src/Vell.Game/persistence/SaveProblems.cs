using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>What the player is told about their saves.</summary>
public enum SaveProblem
{
    /// <summary>A save file could not be read; the game started from fresh values.</summary>
    FreshStart,
    /// <summary>A save file could not be opened; this run does not write over it.</summary>
    NotLoaded,
    /// <summary>A save file was held by another program: the game goes on from the copy before it and keeps it for the next start.</summary>
    HeldOlder,
    DiskFull,
    ReadOnly,
    InUse,
    Failed,
}

/// <summary>
/// Save problems waiting to be told to the player. Each kind is told once a run: a disk that stays full is not
/// announced again at every autosave, though every save trigger tries again.
/// </summary>
public static class SaveProblems
{
    sealed class Told
    {
        public readonly Queue<SaveProblem> waiting = new();
        public readonly HashSet<SaveProblem> told = new();
    }

    static Told run => RunState.Current.Part<Told>();

    /// <summary>The failures of file work that a save or a load can meet on a player's disk.</summary>
    public static bool IsFileFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>A file another program holds with a lock of its own: worth trying again in a moment.</summary>
    public static bool IsHeld(Exception e)
    {
        if (e is not IOException) return false;
        int code = e.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is 0x20 or 0x21;    // sharing and lock violations
        return code == (OperatingSystem.IsLinux() ? 11 : 35);           // EWOULDBLOCK: a lock another process holds
    }

    public static void Report(SaveProblem problem)
    {
        var state = run;
        lock (state)
            if (state.told.Add(problem)) state.waiting.Enqueue(problem);
    }

    /// <summary>Reports a failed write by its cause.</summary>
    public static void ReportWriteFailure(Exception e) => Report(Classify(e));

    public static SaveProblem Classify(Exception e)
    {
        if (e is SaveLoadException) return SaveProblem.NotLoaded;
        if (e is UnauthorizedAccessException) return SaveProblem.ReadOnly;
        int code = e.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows())
            return code switch
            {
                0x70 or 0x27 => SaveProblem.DiskFull,       // ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL
                0x20 or 0x21 => SaveProblem.InUse,          // sharing and lock violations
                0x13 => SaveProblem.ReadOnly,               // ERROR_WRITE_PROTECT
                _ => SaveProblem.Failed,
            };
        return code switch
        {
            28 or 122 => SaveProblem.DiskFull,              // ENOSPC, EDQUOT
            30 or 13 or 1 => SaveProblem.ReadOnly,          // EROFS, EACCES, EPERM
            16 or 26 or 11 => SaveProblem.InUse,            // EBUSY, ETXTBSY, EAGAIN (a lock)
            _ => SaveProblem.Failed,
        };
    }

    /// <summary>The next problem to tell, if any.</summary>
    public static bool TryTake(out SaveProblem problem)
    {
        var state = run;
        lock (state) return state.waiting.TryDequeue(out problem);
    }
}
