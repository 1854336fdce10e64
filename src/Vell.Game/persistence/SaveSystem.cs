namespace Vell.Data.Saving;

/// <summary>The file work of one save owner: writes and reads its one record.</summary>
public readonly struct SaveSystem(ISaveable saveable)
{
    public readonly ISaveable saveable = saveable;

    public void SaveToFile<T>(T data) where T : struct => throw new NotImplementedException("save files come next");

    public T? LoadFromFile<T>() where T : struct => throw new NotImplementedException("save files come next");
}
