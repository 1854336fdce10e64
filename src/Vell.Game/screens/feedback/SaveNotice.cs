using Vell.Data.Saving;
using Vell.Platform;

namespace Vell.Screens;

/// <summary>
/// Tells the player about save problems with the message host's notice, one at a time, each kind once a run;
/// the log has the detail.
/// </summary>
public sealed class SaveNotice : MonoBehaviour
{
    protected override void Update()
    {
        var host = Notification.instance;
        if (host is null || host.warningPopup.activeSelf) return;
        if (SaveProblems.TryTake(out var problem)) host.Warning(WarningOf(problem));
    }

    public static WarningType WarningOf(SaveProblem problem) => problem switch
    {
        SaveProblem.FreshStart => WarningType.SaveFreshStart,
        SaveProblem.NotLoaded => WarningType.SaveNotLoaded,
        SaveProblem.DiskFull => WarningType.SaveDiskFull,
        SaveProblem.ReadOnly => WarningType.SaveReadOnly,
        SaveProblem.InUse => WarningType.SaveInUse,
        SaveProblem.HeldOlder => WarningType.SaveHeldOlder,
        _ => WarningType.SaveFailed,
    };
}
