namespace Vell.Data.Saving;

/// <summary>The save steps' test seams: a test sets them for its own saves only, so they live in its scope.</summary>
internal sealed class SaveSeams
{
    public Action<string>? journal;
    public Action<string>? swap;
}
