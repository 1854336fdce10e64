using System.Globalization;
using Vell.Channels;
using Vell.Data.Saving;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>
/// The player's save as one file: export the whole game into the folder typed in the field, import an export
/// (the file typed, or the newest export in the folder typed) after a question that shows what it replaces,
/// and return to the game an import replaced. An accepted import keeps the current game as a backup, stages
/// the new one and starts the game again, which puts it in place before anything is read.
/// </summary>
public sealed class SaveFilePopup : MonoBehaviour
{
    /// <summary>The string table of the popup's own texts and messages.</summary>
    public const string Table = "SaveFile";

    /// <summary>The folder last exported to, offered again next time.</summary>
    public const string FolderKey = "SAVE_FILE_FOLDER";

    public static LocalizedString Entry(string key) => new(Table, key);

    public GameObject popup = null!;
    public InputField pathInput = null!;
    public required SoundManagerSO soundManagerSO;
    public required SaveTransfer transfer;

    /// <summary>The running restaurant's saver; none between restaurants, when the files on disk are the game.</summary>
    public Func<DataManager?> saver = () => null;

    const string BackAction = "SaveFileClose";

    static InputAction SaveFileClose => InputManagement.Action(BackAction);

    /// <summary>What the import question shows, printed for the player.</summary>
    public sealed record Comparison(string currentCash, int currentFloors, string currentDate, string importedCash, int importedFloors, string importedDate);

    /// <summary>What the message after a file operation names.</summary>
    public sealed record Place(string path);

    /// <summary>Raised when a restaurant is in place: an import is told once the player sees the game.</summary>
    public SceneLoadChannelSO? sceneLoadedChannel;

    bool importTold;

    protected override void OnEnable()
    {
        SaveFileClose.performed += CloseAction;
        if (sceneLoadedChannel is not null) sceneLoadedChannel.OnEventRaised += RestaurantLoaded;
    }

    protected override void OnDisable()
    {
        SaveFileClose.performed -= CloseAction;
        if (sceneLoadedChannel is not null) sceneLoadedChannel.OnEventRaised -= RestaurantLoaded;
    }

    void RestaurantLoaded(SceneSO _)
    {
        if (!SaveSwap.Swapped || importTold) return;
        importTold = true;
        Tell(WarningType.ImportDone);
    }

    public void Show(bool value)
    {
        if (value == popup.activeSelf) return;
        if (value)
        {
            string stored = PlayerPrefs.GetString(FolderKey);
            pathInput.text = stored.Length > 0 ? stored : SaveTransfer.DefaultFolder();
            soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
            InputManagement.Open(BackAction);
        }
        else InputManagement.Close(BackAction);
        popup.SetActive(value);
    }

    void CloseAction(InputAction.CallbackContext context)
    {
        if (popup.activeSelf && context.performed) Show(false);
    }

    public void Export()
    {
        if (TypedPath() is not { } folder) return;
        if (!Directory.Exists(folder))
        {
            Tell(WarningType.SaveFolderMissing, folder);
            return;
        }
        if (!SaveNow())
        {
            Tell(WarningType.SaveExportFailed);
            return;
        }
        try
        {
            string written = transfer.Export(folder);
            PlayerPrefs.SetString(FolderKey, folder);
            Tell(WarningType.SaveExported, written);
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            Debug.LogError($"The game could not be exported to {folder}: {e.Message}");
            Tell(SaveProblems.Classify(e) switch
            {
                SaveProblem.ReadOnly => WarningType.SaveFolderReadOnly,
                SaveProblem.DiskFull => WarningType.SaveExportDiskFull,
                _ => WarningType.SaveExportFailed,
            }, folder);
        }
    }

    public void Import()
    {
        if (TypedPath() is not { } typed) return;
        if (SaveTransfer.ImportSource(typed) is not { } source)
        {
            Tell(WarningType.ImportNotFound, typed);
            return;
        }
        Offer(source, ConfirmType.ImportSave, SaveTransfer.BackupBeforeImport);
    }

    public void ReturnToBackup()
    {
        if (transfer.NewestBackup() is not { } backup)
        {
            Tell(WarningType.NoSaveBackup);
            return;
        }
        Offer(backup, ConfirmType.ReturnToBackup, SaveTransfer.BackupBeforeReturn);
    }

    // Checks the archive whole before anything changes, then asks; only a yes touches the data folder.
    void Offer(string source, ConfirmType question, string backupPrefix)
    {
        SaveArchive.Contents contents;
        try
        {
            contents = SaveArchive.Read(source, transfer.set);
        }
        catch (SaveArchiveException e)
        {
            Debug.LogWarning($"Import refused: {e.Message}");
            Tell(e.fault switch
            {
                ArchiveFault.UnknownVersion => WarningType.ImportUnknownVersion,
                ArchiveFault.Damaged => WarningType.ImportDamaged,
                ArchiveFault.UnsafeEntry => WarningType.ImportUnsafe,
                ArchiveFault.TooLarge => WarningType.ImportTooLarge,
                _ => WarningType.ImportNotASave,
            }, source);
            return;
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            Debug.LogWarning($"Import refused: {source} cannot be read: {e.Message}");
            Tell(WarningType.ImportNotFound, source);
            return;
        }
        SaveNow();
        var now = transfer.Current();
        var imported = contents.Summary(transfer.set);
        var comparison = new Comparison(Cash(now), now.floors, Date(now), Cash(imported), imported.floors, Date(imported));
        Notification.instance?.Confirm(() => Replace(contents, backupPrefix), question, comparison);
    }

    void Replace(SaveArchive.Contents contents, string backupPrefix)
    {
        // The backup must be the game as it stands: without a save now there is none to keep.
        if (!SaveNow())
        {
            Tell(WarningType.ImportFailed);
            return;
        }
        try
        {
            transfer.Replace(contents, backupPrefix);
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            Debug.LogError($"The import could not be staged; the game is unchanged: {e.Message}");
            Tell(WarningType.ImportFailed);
            return;
        }
        Show(false);
        Application.Restart();
    }

    bool SaveNow()
    {
        PlayerPrefs.Save();
        return saver()?.SaveNow() ?? true;
    }

    string? TypedPath()
    {
        if (SaveTransfer.FullPath(pathInput.text) is { } path) return path;
        Tell(WarningType.SavePathNotFull, SaveTransfer.DefaultFolder());
        return null;
    }

    static string Cash(SaveSummary summary) => GameUtilities.Currencies.Convert(summary.cash);

    static string Date(SaveSummary summary) => summary.savedAt?.ToString("g", LocalizationSettings.SelectedLocale.Culture) ?? "-";

    static void Tell(WarningType message, string path = "") => Notification.instance?.Warning(message, new Place(path));
}
