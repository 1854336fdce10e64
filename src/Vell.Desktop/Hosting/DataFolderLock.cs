namespace Vell.Desktop.Hosting;

/// <summary>
/// The data folder belongs to one running game. The lock is an exclusive lock the system holds on a file in the
/// folder for as long as the handle is open, so a crash or a kill releases it and leaves nothing to clean up.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "vell.lock";

    /// <summary>Exit code of a copy refused because another copy plays in the same folder.</summary>
    public const int AlreadyRunning = 3;

    /// <summary>Exit code of a data folder that cannot be one (a file in its place, no way to make it).</summary>
    public const int NotAFolder = 2;

    readonly FileStream? handle;

    DataFolderLock(FileStream? handle) => this.handle = handle;

    /// <summary>What stopped the lock from being taken: the line to tell, and the exit code.</summary>
    public sealed record Refusal(string message, int exitCode);

    /// <summary>Makes the folder if it is missing and holds it; null with a refusal when that cannot be.</summary>
    public static DataFolderLock? Take(string folder, out Refusal? refusal)
    {
        refusal = null;
        if (File.Exists(folder))
        {
            refusal = new($"The data folder {folder} is a file; give --data-dir a folder.", NotAFolder);
            return null;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = new($"The data folder {folder} cannot be made: {e.Message}", NotAFolder);
            return null;
        }
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive lock: a sharing violation on Windows, flock on Linux and macOS.
            var handle = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            handle.SetLength(0);
            using (var note = new StreamWriter(handle, leaveOpen: true)) note.WriteLine(Environment.ProcessId);
            handle.Flush();
            return new DataFolderLock(handle);
        }
        catch (IOException e) when (IsHeld(e))
        {
            refusal = AlreadyRunningIn(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written: the lock a copy took when it could still write is held just as well
            // read-only, and without one nothing can be written there by anybody, so two copies cannot spoil it.
            try
            {
                return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            }
            catch (IOException again) when (IsHeld(again))
            {
                refusal = AlreadyRunningIn(folder);
                return null;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The data folder {folder} cannot be written ({e.Message}); the game plays without saving.");
                return new DataFolderLock(null);
            }
        }
    }

    static Refusal AlreadyRunningIn(string folder) =>
        new($"Vell is already running with the data folder {folder}; this copy quits.", AlreadyRunning);

    // A lock held by another process: EWOULDBLOCK on Unix, a sharing or lock violation on Windows.
    static bool IsHeld(IOException e) => (e.HResult & 0xFFFF) is 11 or 35 or 0x20 or 0x21;

    public void Dispose() => handle?.Dispose();
}
