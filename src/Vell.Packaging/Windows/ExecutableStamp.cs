namespace Vell.Packaging.Windows;

/// <summary>Gives a Windows executable the game's icon (every size of the .ico) and its version resource.</summary>
internal static class ExecutableStamp
{
    public static void Apply(string exePath, IReadOnlyList<(int size, byte[] png)> icons, Version version, IReadOnlyList<(string key, string value)> strings)
    {
        var resources = PeResources.Read(exePath);
        resources.RemoveType(PeResources.RT_ICON);
        resources.RemoveType(PeResources.RT_GROUP_ICON);
        resources.RemoveType(PeResources.RT_VERSION);
        for (int i = 0; i < icons.Count; i++)
            resources.Set(PeResources.RT_ICON, i + 1, VersionResource.Language, icons[i].png);
        // The group's directory is the .ico's, each entry naming its icon by id instead of a file offset.
        using var group = new MemoryStream();
        using (var w = new BinaryWriter(group, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write((ushort)0);
            w.Write((ushort)1);
            w.Write((ushort)icons.Count);
            for (int i = 0; i < icons.Count; i++)
            {
                var (size, png) = icons[i];
                IcoFile.WriteDirectoryEntry(w, size, png.Length);
                w.Write((ushort)(i + 1));
            }
        }
        resources.Set(PeResources.RT_GROUP_ICON, 1, VersionResource.Language, group.ToArray());
        resources.Set(PeResources.RT_VERSION, 1, VersionResource.Language, VersionResource.Build(version, strings));
        File.WriteAllBytes(exePath, resources.Write());
    }
}
