using System.Runtime.InteropServices;

namespace Vell.Data.Saving;

/// <summary>
/// Makes the renames in a folder durable. On Linux and macOS a rename lives in the folder's own data, which the
/// system may hold in memory for a while after the call returns: a power cut then brings back the old names, even
/// though every file was flushed. Windows keeps its file system's metadata in a journal of its own.
/// </summary>
static class FolderSync
{
    const int ReadOnly = 0;
    const int OpenDirectory = 0x10000; // O_DIRECTORY on Linux; elsewhere the folder opens without it

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open(byte[] nulTerminatedPath, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int descriptor);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int descriptor);

    /// <summary>Flushes the folder's entries to disk; a failure is an IOException like any failed save step.</summary>
    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int descriptor = Open(System.Text.Encoding.UTF8.GetBytes(folder + "\0"), ReadOnly | (OperatingSystem.IsLinux() ? OpenDirectory : 0));
        if (descriptor < 0) throw new IOException($"The folder {folder} could not be opened to flush it (error {Marshal.GetLastPInvokeError()}).");
        try
        {
            if (Fsync(descriptor) != 0) throw new IOException($"The folder {folder} could not be flushed (error {Marshal.GetLastPInvokeError()}).", Marshal.GetLastPInvokeError());
        }
        finally
        {
            // Nothing was written through this descriptor: closing it cannot lose data.
            _ = Close(descriptor);
        }
    }
}
