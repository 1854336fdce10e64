/*
 * Writes a staged folder into a .tar.gz or a .zip with the same names, order and permissions. Both
 * writers walk Entries, which yields the top folder and then all that lies beneath it, and both
 * take file permissions from Mode. The stage must already hold a folder named as top, and an
 * existing archive at the path is overwritten.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Vell.Packaging.Release;

/// <summary>
/// Packs a staged folder as players receive it: every entry under one top folder, sorted, stamped with one
/// time, executables keeping their execute bits (also in the zips, which macOS's unpacker honours).
/// </summary>
internal static class Archive
{
    public static void TarGz(string stage, string top, string path, DateTimeOffset stamp)
    {
        using var file = File.Create(path);
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        foreach (var (full, name, isFolder) in Entries(stage, top))
        {
            var entry = new PaxTarEntry(isFolder ? TarEntryType.Directory : TarEntryType.RegularFile, name)
            {
                Mode = isFolder ? Folder : Mode(full),
                ModificationTime = stamp,
                Uid = 0,
                Gid = 0,
            };
            // The stream must stay open until WriteEntry has copied it, and is closed right after
            // so that open files do not pile up.
            if (!isFolder) entry.DataStream = File.OpenRead(full);
            tar.WriteEntry(entry);
            entry.DataStream?.Dispose();
        }
    }

    public static void Zip(string stage, string top, string path, DateTimeOffset stamp)
    {
        using var file = File.Create(path);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (full, name, isFolder) in Entries(stage, top))
        {
            // A zip marks a folder only by the slash at the end of its name.
            var entry = zip.CreateEntry(isFolder ? name + "/" : name, CompressionLevel.Optimal);
            entry.LastWriteTime = stamp;
            // Unix file type and permissions in the high half of the external attributes.
            int kind = isFolder ? 0x4000 : 0x8000;
            // A folder gives 0x41ED0000 (type 0x4000 with mode 755), a plain file 0x81A40000 (type
            // 0x8000 with mode 644).
            entry.ExternalAttributes = (kind | (int)(isFolder ? Folder : Mode(full))) << 16;
            if (isFolder) continue;
            using var target = entry.Open();
            using var source = File.OpenRead(full);
            source.CopyTo(target);
        }
    }

    const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>
    /// Reduces permissions to two cases, 755 when the owner may execute the file and 644 otherwise,
    /// so the builder's umask does not leak into the package. Windows has no such bits, so there
    /// each file gets 644.
    /// </summary>
    static UnixFileMode Mode(string path) =>
        OperatingSystem.IsWindows() || (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) == 0
            ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead
            : Folder;

    static IEnumerable<(string full, string name, bool isFolder)> Entries(string stage, string top)
    {
        string root = Path.Combine(stage, top);
        yield return (root, top, true);
        // Ordinal order does not depend on the machine's language, and it puts a folder before its
        // contents because its path is their prefix.
        foreach (var full in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            yield return (full, top + "/" + Path.GetRelativePath(root, full).Replace('\\', '/'), Directory.Exists(full));
    }
}
