using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>
/// Whether a save waits for the disk before the next step of its commit: it does for every player. A run that
/// throws its data folder away (the balance lab's) writes the same bytes, temporary files, renames and journal,
/// and lets the system write them when it likes. Set per scope, so one run's choice never reaches another's.
/// </summary>
public static class SaveDurability
{
    sealed class Setting
    {
        public bool waitForDisk = true;
    }

    public static bool waitForDisk
    {
        get => RunScope.Current.Part<Setting>().waitForDisk;
        set => RunScope.Here.Part<Setting>().waitForDisk = value;
    }

    /// <summary>Flushes a written file: to the disk, or to the system only.</summary>
    internal static void Flush(FileStream file) => file.Flush(flushToDisk: waitForDisk);

    /// <summary>Makes a folder's renames durable, where saves wait for the disk.</summary>
    internal static void FlushFolder(string folder)
    {
        if (waitForDisk) FolderSync.Flush(folder);
    }
}
