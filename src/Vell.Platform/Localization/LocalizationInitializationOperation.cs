namespace Vell.Platform.Localization;

/// <summary>
/// The package's start-up: reads every string table in the background. Poll <see cref="IsDone"/> from a
/// sequence, or call <see cref="WaitForCompletion"/> to block until the tables are there.
/// </summary>
public sealed class LocalizationInitializationOperation
{
    readonly Task<LocalizedStringDatabase> loading;

    internal LocalizationInitializationOperation(string tablesFolder) =>
        loading = Task.Run(() => new LocalizedStringDatabase(StringTableLoader.LoadFolder(tablesFolder)));

    public bool IsDone => loading.IsCompleted;

    public bool Succeeded => loading.IsCompletedSuccessfully;

    /// <summary>Why the start-up failed, once it has; null while running or after success.</summary>
    public Exception? OperationException => loading.IsFaulted ? loading.Exception!.InnerException : null;

    /// <summary>The loaded tables; rethrows the load failure.</summary>
    public LocalizedStringDatabase WaitForCompletion()
    {
        try
        {
            return loading.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            throw new InvalidOperationException($"Localization start-up failed: {e.Message}", e);
        }
    }
}
