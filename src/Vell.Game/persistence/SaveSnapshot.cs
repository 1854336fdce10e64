namespace Vell.Data.Saving;

/// <summary>
/// One pair file's record, encoded on the main thread at the moment of the save: the worker that writes it later
/// touches no live object, so the game plays on while the disk works.
/// </summary>
public sealed class SaveSnapshot
{
    SaveSnapshot(string path, byte[] stream, Func<string, SaveSystem.Inspection> inspect)
    {
        this.path = path;
        this.stream = stream;
        this.inspect = inspect;
    }

    public string path { get; }

    /// <summary>The record stream, without the generation mark the commit adds.</summary>
    public byte[] stream { get; }

    internal Func<string, SaveSystem.Inspection> inspect { get; }

    public static SaveSnapshot Of<T>(string path, in T record) where T : struct =>
        new(path, SaveRecordFormat.Encode(record), SaveSystem.Inspect<T>);
}
