/*
 * Shows the sync's state and the account's snapshots, and starts a restore. Show starts the
 * listing and Restore a download, both as background tasks; Poll picks up their results on the
 * main thread, so the fields need no lock. A finished download leads to a question, and only a yes
 * passes the snapshot to the sync, which does the replacing. Refresh redraws everything from the
 * sync and the last list, and does nothing while the popup is hidden.
 */
using System.Globalization;
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Localization;
using Vell.Platform.Services.Cloud;
using Vell.Platform.UI;

namespace Vell.Cloud.Saves;

/// <summary>
/// Cloud saves in the settings: whether syncing is on, when this machine last agreed with the cloud, whether a
/// change waits for upload, and the account's snapshots, newest first, each of which can be restored (after a
/// question; the game it replaces is kept as a backup, and the restored one then goes up as the newest).
/// </summary>
public sealed class CloudSavePopup : MonoBehaviour
{
    /// <summary>
    /// The builder creates this many texts and buttons, and Refresh indexes both arrays up to it.
    /// Of 12 snapshots, rows 0 to 9 show the first ten.
    /// </summary>
    public const int Rows = 10;

    public GameObject popup = null!;
    public required CloudSaveSync sync;
    public LocalizeStringEvent status = null!;
    public Button toggle = null!;
    public LocalizeStringEvent toggleCaption = null!;
    public Text[] rowTexts = [];
    public Button[] restoreButtons = [];
    public Text listNote = null!;

    const string BackAction = "CloudSaveClose";

    static InputAction CloudSaveClose => InputManagement.Action(BackAction);

    /// <summary>What the status line names.</summary>
    public sealed record Status(string state, string lastSynced, string upload);

    /// <summary>What the restore question names.</summary>
    public sealed record Restoring(string savedAt, string where, string time, string cash, int floors);

    /// <summary>
    /// Null until a listing succeeds, and again after a failed one; Refresh then draws it as an
    /// empty list.
    /// </summary>
    SnapshotList? list;
    Task<SnapshotList>? listing;
    Task<(SnapshotInfo info, byte[] data)>? fetching;
    /// <summary>
    /// Generation of the cloud's head when a restore was asked for, kept until the question is
    /// answered.
    /// </summary>
    long newest;

    protected override void OnEnable() => CloudSaveClose.performed += CloseAction;

    protected override void OnDisable() => CloudSaveClose.performed -= CloseAction;

    void CloseAction(InputAction.CallbackContext context)
    {
        // The action is subscribed while this component is enabled, which does not mean that the
        // popup is open, hence the check.
        if (popup.activeSelf && context.performed) Show(false);
    }

    public void Show(bool value)
    {
        // Keeps the Open and Close calls of the input action paired when the same state is asked
        // for twice.
        if (value == popup.activeSelf) return;
        if (value)
        {
            InputManagement.Open(BackAction);
            // Drops the list of the last opening, so that old snapshots cannot be restored while
            // the new listing runs. Without a signed-in user nothing is asked.
            list = null;
            listing = CloudServices.Auth.CurrentUser is null ? null : Task.Run(() => CloudServices.Saves.ListAsync(sync.deviceId));
        }
        else InputManagement.Close(BackAction);
        // Must come before Refresh, which returns early while the popup is inactive.
        popup.SetActive(value);
        Refresh();
    }

    /// <summary>Takes in the answers of the service; the sync calls it every frame.</summary>
    public void Poll()
    {
        // A download that ends while the popup is closed stays in its field, and its question
        // comes at the next opening.
        if (!popup.activeSelf) return;
        if (listing is { IsCompleted: true } listed)
        {
            listing = null;
            list = listed.IsCompletedSuccessfully ? listed.Result : null;
            // A task wraps its failure in an AggregateException, so the useful message is the
            // inner one.
            if (list is null) Debug.LogWarning("Cloud saves not listed: " + listed.Exception?.InnerException?.Message);
            Refresh();
        }
        if (fetching is { IsCompleted: true } fetched)
        {
            fetching = null;
            if (!fetched.IsCompletedSuccessfully)
            {
                Notification.instance?.Warning(WarningType.CloudSaveFailed);
                return;
            }
            var (info, data) = fetched.Result;
            Notification.instance?.Confirm(() => sync.Restore(info, data, newest), ConfirmType.CloudRestore,
                new Restoring(Date(info.SavedAt), info.DeviceName, Duration(info.PlaySeconds), GameUtilities.Currencies.Convert(info.Cash), info.Floors));
        }
    }

    /// <summary>
    /// No redraw is needed here: SetEnabled raises the sync's changed event, which runs Refresh.
    /// </summary>
    public void Toggle() => sync.SetEnabled(!sync.enabledByPlayer);

    public void Restore(int row)
    {
        // One download at a time; further taps are ignored until Poll has cleared the field.
        if (list is null || row >= list.Snapshots.Count || fetching is not null) return;
        // The sync records the restored game on top of this generation, not its own. With head 12
        // and a restore of 9, 9 is downloaded but 12 is noted as shared, so the next upload builds
        // on 12.
        newest = list.Head!.Generation;
        // Read here and not inside the task, which runs later on another thread, when Show may
        // have set the list to null.
        long generation = list.Snapshots[row].Generation;
        fetching = Task.Run(() => CloudServices.Saves.DownloadAsync(generation));
    }

    public void Refresh()
    {
        if (!popup.activeSelf) return;
        // Switched off wins over offline, so a failed last pass does not show while syncing is
        // off.
        string state = CloudSavePopupText(sync.enabledByPlayer ? sync.offline ? "StateOffline" : "StateOn" : "StateOff");
        string last = sync.lastSynced.Length == 0 ? "-" : LocalDateText.Parse(sync.lastSynced).ToString("g", CultureInfo.CurrentCulture);
        status.SetArguments(new Status(state, last, CloudSavePopupText(sync.waiting ? "UploadWaiting" : "UploadNone")));
        toggleCaption.SetEntry(CloudSaveChooser.Table, sync.enabledByPlayer ? "TurnOff" : "TurnOn");
        var snapshots = list?.Snapshots ?? [];
        for (int i = 0; i < Rows; i++)
        {
            // With 3 snapshots, rows 0 to 2 are filled and rows 3 to 9 are hidden.
            bool used = i < snapshots.Count;
            rowTexts[i].gameObject.SetActive(used);
            restoreButtons[i].gameObject.SetActive(used);
            if (!used) continue;
            var s = snapshots[i];
            rowTexts[i].text = FormattableString.Invariant($"{Date(s.SavedAt)} · {s.DeviceName} · {Duration(s.PlaySeconds)} · {GameUtilities.Currencies.Convert(s.Cash)} · {s.Floors}");
        }
        listNote.gameObject.SetActive(snapshots.Count == 0);
    }

    static string CloudSavePopupText(string key) => CloudSaveChooser.Entry(key).GetLocalizedString();

    static string Date(DateTimeOffset at) => at.ToLocalTime().ToString("g", CultureInfo.CurrentCulture);

    /// <summary>
    /// Rounds to whole seconds, 3725.6 becoming 3726, and caps at int.MaxValue so that a huge play
    /// time does not overflow the cast.
    /// </summary>
    static string Duration(double seconds) => GameUtilities.DateTime.Convert((int)Math.Min(int.MaxValue, Math.Round(seconds))).Trim();
}
