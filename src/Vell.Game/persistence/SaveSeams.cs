using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>The save steps' test seams: a test sets them for its own saves only, so they live in its scope.</summary>
internal sealed class SaveSeams
{
    public Action<string>? journal;
    public Action<string>? swap;
    /// <summary>How long a held file is tried again; null: <see cref="SaveSystem.HeldWait"/>.</summary>
    public TimeSpan? heldWaitTime;

    /// <summary>Test seam: a shorter wait for held files, for a test's own loads.</summary>
    public static TimeSpan? heldWait
    {
        get => RunScope.Current.Part<SaveSeams>().heldWaitTime;
        set => RunScope.Here.Part<SaveSeams>().heldWaitTime = value;
    }
}
