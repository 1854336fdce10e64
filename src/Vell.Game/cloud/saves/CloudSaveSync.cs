using Vell.Data;
using Vell.Data.Saving;
using Vell.Platform;
using Vell.Platform.Services.Cloud;

namespace Vell.Cloud.Saves;

/// <summary>
/// Keeps the game and the account's cloud saves in step, in the background: each pass reads the saved files
/// (never the running game), and the network calls run off the frame. At sign-in (the first pass of an
/// account) the cloud's newest is compared with what this machine last shared: when only one side moved,
/// the newer wins without a question; when both did, the chooser puts them side by side. After that, a
/// change goes up at most once a minute and at quit; a change not yet up is found again after a restart,
/// since it is judged from the files against what was last shared. A snapshot comes in through the import's
/// swap, the game it replaces kept as a backup archive, so a kill leaves one whole game or the other.
/// </summary>
public sealed class CloudSaveSync : MonoBehaviour
{
    /// <summary>Least time between two uploads, in seconds of play.</summary>
    public const double UploadInterval = 60;

    /// <summary>How often the files are looked at for a change.</summary>
    public const double LookInterval = 5;

    /// <summary>How long the quit waits for its upload at most; what does not make it waits for the next start.</summary>
    public static readonly TimeSpan QuitUploadWait = TimeSpan.FromSeconds(3);

    public const string BackupBeforeCloud = "backup-before-cloud-";
    public const string BackupOfCloud = "backup-of-cloud-";

    public string dataFolder = "";
    public required SaveFileSet set;
    public required SaveTransfer transfer;
    /// <summary>What this machine is called on the chooser of another.</summary>
    public string deviceName = Environment.MachineName;
    /// <summary>The running restaurant's saver; none between restaurants.</summary>
    public Func<DataManager?> saver = () => null;
    /// <summary>Whether the account is one the player signed in to (a published player), not only this device's silent one.</summary>
    public Func<bool> playerSignedIn = () => false;
    public CloudSaveChooser? chooser;

    CloudSyncState state = new();
    Task<Outcome>? work;
    double nextLook, lastUpload = double.NegativeInfinity;
    string? reconciledFor;
    bool uploadNow, passDue;

    /// <summary>A snapshot from a newer game: refused, and syncing waits until the game is updated.</summary>
    public long refusedGeneration { get; private set; }

    /// <summary>The last pass could not reach the service.</summary>
    public bool offline { get; private set; }

    /// <summary>A change of the game waits for upload.</summary>
    public bool waiting { get; private set; }

    public bool enabledByPlayer => state.enabled;

    public string lastSynced => state.lastSynced;

    public string deviceId => state.deviceId;

    /// <summary>Raised on the main thread when the state the settings show changed.</summary>
    public event Action? changed;

    /// <summary>Raised every frame on the main thread, for the screens waiting on the service.</summary>
    public event Action? tick;

    abstract record Outcome;
    sealed record Nothing(bool waiting) : Outcome;
    sealed record Busy : Outcome;
    sealed record Offline(string message) : Outcome;
    sealed record InStep(string userId, long generation, string fingerprint, bool uploaded) : Outcome;
    sealed record Incoming(string userId, SnapshotInfo info, byte[] data) : Outcome;
    sealed record Refused(SnapshotInfo info) : Outcome;
    sealed record Diverged(string userId, SnapshotInfo cloud, byte[] data, SnapshotSummary local) : Outcome;

    protected override void Awake()
    {
        state = CloudSyncState.Load(dataFolder);
        Landed();
    }

    // A snapshot staged before the last restart: record it as shared once the files show it in place.
    void Landed()
    {
        if (state.applyingFingerprint.Length == 0) return;
        var files = CloudSnapshot.Read(dataFolder, set);
        if (files is not null && CloudSnapshot.Fingerprint(files) == state.applyingFingerprint)
        {
            state.sharedGeneration = state.applyingGeneration;
            state.sharedFingerprint = state.landedFingerprint;
            state.lastSynced = LocalDateText.Now();
            long generation = state.applyingGeneration;
            string device = state.deviceId;
            _ = Task.Run(() => CloudServices.Saves.MarkSharedAsync(generation, device)).ContinueWith(t => { _ = t.Exception; },
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
        state.applyingGeneration = 0;
        state.applyingFingerprint = state.landedFingerprint = "";
        state.Save(dataFolder);
    }

    protected override void Update()
    {
        tick?.Invoke();
        if (work is { IsCompleted: true } done)
        {
            work = null;
            Handle(done.IsCompletedSuccessfully ? done.Result : new Offline(done.Exception?.InnerException?.Message ?? "failed"));
        }
        if (work is not null || !state.enabled || chooser is { shown: true }) return;
        // Saves are written off the frame: a pass reads the files once every save asked for up to the frame it
        // fell due in is on disk, so it never takes a game older than the one the player just left it.
        if (passDue)
        {
            if (!SaveWriter.Current.busy) StartPass();
            return;
        }
        if (Time.unscaledTime < nextLook) return;
        nextLook = Time.unscaledTime + LookInterval;
        passDue = true;
    }

    void StartPass()
    {
        passDue = false;
        if (CloudServices.Auth.CurrentUser is not { } user || !playerSignedIn()) return;
        bool reconcile = reconciledFor != user.UserId;
        bool due = uploadNow || Time.unscaledTime - lastUpload >= UploadInterval;
        work = Task.Run(() => PassAsync(user.UserId, state.Copy(), reconcile, due));
    }

    protected override void OnApplicationQuit()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            // A pass under way (an upload the service may have taken already) lands first, so that what it shared is known.
            if (work is { } running && running.Wait(QuitUploadWait) && running.Result is InStep earlier) Record(earlier);
            work = null;
            if (!state.enabled || !playerSignedIn() || CloudServices.Auth.CurrentUser is not { } user || reconciledFor != user.UserId) return;
            // A snapshot staged to come in replaces what is here at the start: nothing of this game goes up now.
            if (SaveSwap.Pending(dataFolder)) return;
            // The restaurant's quit save, whichever of the two runs first (it writes once): what goes up is the game as it is left.
            if (saver() is { } quitting)
            {
                quitting.Save();
                SaveWriter.Current.WaitIdle(); // the files go up as the quit wrote them
            }
            var left = QuitUploadWait - clock.Elapsed;
            if (left <= TimeSpan.Zero) return;
            var pass = Task.Run(() => PassAsync(user.UserId, state.Copy(), reconcile: false, due: true));
            if (pass.Wait(left) && pass.Result is InStep step) Record(step);
        }
        catch (AggregateException e)
        {
            Debug.LogWarning("Cloud save: not sent at quit, it waits for the next start: " + e.InnerException?.Message);
        }
    }

    async Task<Outcome> PassAsync(string userId, CloudSyncState known, bool reconcile, bool due)
    {
        var files = CloudSnapshot.Read(dataFolder, set);
        if (files is null) return new Busy();
        bool holds = CloudSnapshot.HoldsGame(files);
        string fingerprint = CloudSnapshot.Fingerprint(files);
        bool ours = known.userId == userId;
        long shared = ours ? known.sharedGeneration : 0;
        bool moved = holds && fingerprint != (ours ? known.sharedFingerprint : "");
        try
        {
            if (reconcile)
            {
                var list = await CloudServices.Saves.ListAsync(known.deviceId).ConfigureAwait(false);
                if (list.Head is { } head && head.Generation > shared)
                {
                    if (head.Generation == refusedGeneration) return new Nothing(moved);
                    // A newer game's snapshot is not this game's to read: nothing changes until the game is updated.
                    if (!Version.TryParse(head.GameVersion, out var version) || version > SaveArchive.GameVersion) return new Refused(head);
                    var (info, data) = await CloudServices.Saves.DownloadAsync(head.Generation).ConfigureAwait(false);
                    if (!moved) return new Incoming(userId, info, data);
                    return new Diverged(userId, info, data, CloudSnapshot.Summarize(files, set));
                }
                // The cloud holds nothing newer than this machine shared (or lost what it had): this machine's game goes on from its newest.
                shared = list.Head?.Generation ?? 0;
                if (!moved) return new InStep(userId, shared, ours ? known.sharedFingerprint : fingerprint, uploaded: false);
            }
            else if (!moved || !due) return new Nothing(moved);
            var summary = CloudSnapshot.Summarize(files, set);
            var upload = new SnapshotUpload(known.deviceId, deviceName, summary.PlaySeconds, summary.Cash, summary.Floors, summary.Restaurants,
                SaveArchive.GameVersion.ToString(3), CloudSnapshot.Pack(files, set));
            var stored = await CloudServices.Saves.UploadAsync(shared, upload).ConfigureAwait(false);
            if (stored is not null) return new InStep(userId, stored.Generation, fingerprint, uploaded: true);
            // Another machine went first: look again as at sign-in, which brings the two side by side.
            return await PassAsync(userId, known, reconcile: true, due).ConfigureAwait(false);
        }
        catch (CloudException e)
        {
            return new Offline(e.Message);
        }
    }

    void Handle(Outcome outcome)
    {
        bool wasOffline = offline;
        offline = false;
        switch (outcome)
        {
            case Busy:
                offline = wasOffline;
                nextLook = Time.unscaledTime + 1;
                break;
            case Nothing n:
                waiting = n.waiting;
                break;
            case Offline o:
                // Told once per outage, not every minute of it.
                if (!wasOffline) Debug.LogWarning("Cloud save not synced, trying again later: " + o.message);
                offline = true;
                // A dead network is asked again a minute later, not every few seconds.
                nextLook = Time.unscaledTime + UploadInterval;
                break;
            case InStep step:
                Record(step);
                break;
            case Incoming incoming:
                Apply(incoming.userId, incoming.info, incoming.data, incoming.info.Generation, restored: false);
                break;
            case Refused refused:
                Refuse(refused.info, WarningType.CloudSaveNewerVersion, $"it comes from game version {refused.info.GameVersion}");
                break;
            case Diverged diverged:
                if (chooser is null) break;
                chooser.Show(diverged.local, deviceName, diverged.cloud, keepLocal => Chosen(diverged, keepLocal));
                break;
        }
        changed?.Invoke();
    }

    void Record(InStep step)
    {
        reconciledFor = step.userId;
        state.userId = step.userId;
        state.sharedGeneration = step.generation;
        state.sharedFingerprint = step.fingerprint;
        state.lastSynced = LocalDateText.Now();
        state.Save(dataFolder);
        waiting = false;
        uploadNow = false;
        if (step.uploaded)
        {
            lastUpload = Time.unscaledTime;
            Debug.Log($"Cloud save: generation {step.generation} uploaded.");
        }
    }

    void Chosen(Diverged diverged, bool keepLocal)
    {
        if (!keepLocal)
        {
            Apply(diverged.userId, diverged.cloud, diverged.data, diverged.cloud.Generation, restored: false);
            return;
        }
        // This machine's game goes on from the cloud's newest; the cloud's is kept here as an archive the player can import.
        try
        {
            string backup = Path.Combine(dataFolder, BackupOfCloud + diverged.cloud.Generation + "-" + Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + SaveArchive.Extension);
            File.WriteAllBytes(backup, diverged.data);
            Debug.Log($"Cloud save: kept the cloud's generation {diverged.cloud.Generation} as {backup}.");
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            Debug.LogError($"Cloud save: the cloud's game could not be kept here, so this machine's does not replace it: {e.Message}");
            Notification.instance?.Warning(WarningType.CloudSaveFailed);
            return;
        }
        reconciledFor = diverged.userId;
        state.userId = diverged.userId;
        state.sharedGeneration = diverged.cloud.Generation;
        state.Save(dataFolder);
        uploadNow = true;
        nextLook = 0;
    }

    /// <summary>Restores an older snapshot of the account: it replaces the game here and then goes up as the newest.</summary>
    public void Restore(SnapshotInfo info, byte[] data, long newest)
    {
        if (CloudServices.Auth.CurrentUser is not { } user) return;
        Apply(user.UserId, info, data, newest, restored: true);
    }

    // Checks the snapshot whole, keeps this machine's game as a backup and stages the snapshot; the game starts again.
    void Apply(string userId, SnapshotInfo info, byte[] data, long shareAs, bool restored)
    {
        string temporary = Path.Combine(dataFolder, "cloud-download" + SaveArchive.Extension + SaveSystem.TemporarySuffix);
        SaveArchive.Contents contents;
        try
        {
            File.WriteAllBytes(temporary, data);
            contents = SaveArchive.Read(temporary, set);
        }
        catch (SaveArchiveException e)
        {
            Refuse(info, e.fault == ArchiveFault.UnknownVersion ? WarningType.CloudSaveNewerVersion : WarningType.CloudSaveDamaged, e.Message);
            return;
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            Debug.LogError($"Cloud save: generation {info.Generation} could not be taken in: {e.Message}");
            Notification.instance?.Warning(WarningType.CloudSaveFailed);
            return;
        }
        finally { SaveSystem.TryDelete(temporary); }

        PlayerPrefs.Save();
        if (saver()?.SaveNow() == false)
        {
            Notification.instance?.Warning(WarningType.CloudSaveFailed);
            return;
        }
        var merged = contents with { files = CloudSnapshot.WithMachinePreferences(contents.files, dataFolder) };
        var landed = new Dictionary<string, byte[]>(contents.files, StringComparer.Ordinal);
        state.userId = userId;
        state.applyingGeneration = shareAs;
        state.applyingFingerprint = CloudSnapshot.Fingerprint(landed);
        // A restored older one differs from the newest it is recorded on, so it goes up as the next.
        state.landedFingerprint = restored ? "" : state.applyingFingerprint;
        state.Save(dataFolder);
        try
        {
            transfer.Replace(merged, BackupBeforeCloud);
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            Debug.LogError($"Cloud save: the snapshot could not be staged; the game is unchanged: {e.Message}");
            state.applyingGeneration = 0;
            state.applyingFingerprint = state.landedFingerprint = "";
            state.Save(dataFolder);
            Notification.instance?.Warning(WarningType.CloudSaveFailed);
            return;
        }
        Debug.Log($"Cloud save: generation {info.Generation} from {info.DeviceName} goes in at the restart.");
        Application.Restart();
    }

    // Until the game is updated (or another snapshot comes), syncing leaves the cloud's newest and this game alone.
    void Refuse(SnapshotInfo info, WarningType message, string reason)
    {
        Debug.LogWarning($"Cloud save: generation {info.Generation} refused: {reason}");
        refusedGeneration = info.Generation;
        Notification.instance?.Warning(message, new Newer(info.GameVersion));
    }

    /// <summary>Turns syncing on or off (kept in the state file).</summary>
    public void SetEnabled(bool on)
    {
        state.enabled = on;
        state.Save(dataFolder);
        nextLook = 0;
        changed?.Invoke();
    }

    /// <summary>What a refusal names: the version the snapshot came from.</summary>
    public sealed record Newer(string version);
}
