/*
 * Picks the text of a warning from its WarningType. Notification.Warning calls the inherited
 * SetText, which looks the kind up in FieldOf, clones the message found, gives the clone the
 * caller's arguments and puts it on the text binding; the host then restarts the card. The texts
 * come from several tables: general and save problem messages from MessageTable, export and import
 * messages through SaveFilePopup, and account and cloud messages from their own screens. The
 * binding must be set before the first warning, which NotificationBuilder does.
 */
using Vell.Platform.Localization;

namespace Vell.Screens;

/// <summary>The warning panel's text: one message per warning kind.</summary>
public sealed class Warning : MessageText<WarningType>
{
    /// <summary>
    /// FieldOf reads these fields at the moment a warning is shown, so replacing one takes effect
    /// with the next warning of that kind and not on a card already on screen. Arguments go on the
    /// clone made by SetText, so values from one warning are not left here for the next.
    /// </summary>
    public LocalizedString NotEnoughDiamondLs = MessageTable.Entry("NotEnoughDiamond");
    public LocalizedString noAvailableVideoLs = MessageTable.Entry("NoAvailableVideo");
    public LocalizedString purchasingDiamondLs = MessageTable.Entry("PurchasingDiamond");
    public LocalizedString purchaseCompletedLs = MessageTable.Entry("PurchaseCompleted");
    public LocalizedString managerSoldLs = MessageTable.Entry("ManagerSold");
    public LocalizedString restoreCompletedLs = MessageTable.Entry("RestoreCompleted");
    public LocalizedString restoreFailedLs = MessageTable.Entry("RestoreFailed");
    public LocalizedString notEnoughCoinToBuyRestaurantLs = MessageTable.Entry("NotEnoughCoinToBuyRestaurant");
    public LocalizedString youAreAlreadyInThisRestaurantLs = MessageTable.Entry("YouAreAlreadyInThisRestaurant");
    public LocalizedString signInSuccessedLs = MessageTable.Entry("SignInSuccessed");
    public LocalizedString signInFailedLs = MessageTable.Entry("SignInFailed");
    public LocalizedString operationTimedOutLs = MessageTable.Entry("OperationTimedOut");
    public LocalizedString youHaveToSignInLs = MessageTable.Entry("YouHaveToSignIn");
    public LocalizedString errorLs = MessageTable.Entry("Error");
    /// <summary>
    /// Shown for WarningType.ConnectionFailed; both the field and the key end in Title, unlike the
    /// kind, yet this is the card's message and not its heading, which NotificationBuilder sets to
    /// WarningTitle.
    /// </summary>
    public LocalizedString connectionFailedTitleLs = MessageTable.Entry("ConnectionFailedTitle");
    public LocalizedString restaurantNameIsAlreadyInUseLs = MessageTable.Entry("RestaurantNameIsAlreadyInUse");
    public LocalizedString thisRestNameCannotBeUsedLs = MessageTable.Entry("ThisRestNameCannotBeUsed");
    public LocalizedString restaurantNameChangedLs = MessageTable.Entry("RestaurantNameChanged");
    public LocalizedString weGladToHaveYouBackLs = MessageTable.Entry("WeGladToHaveYouBack");
    /// <summary>
    /// From here to saveFailedLs are the messages for problems reported by SaveProblems.
    /// SaveNotice.WarningOf turns each problem into a kind, and SaveNotice waits until no warning
    /// is on screen before it takes the next one.
    /// </summary>
    public LocalizedString saveFreshStartLs = MessageTable.Entry("SaveFreshStart");
    public LocalizedString saveNotLoadedLs = MessageTable.Entry("SaveNotLoaded");
    public LocalizedString saveDiskFullLs = MessageTable.Entry("SaveDiskFull");
    public LocalizedString saveReadOnlyLs = MessageTable.Entry("SaveReadOnly");
    public LocalizedString saveInUseLs = MessageTable.Entry("SaveInUse");
    public LocalizedString saveHeldOlderLs = MessageTable.Entry("SaveHeldOlder");
    /// <summary>
    /// The general message: SaveNotice falls back to it for a problem it has no specific kind for.
    /// </summary>
    public LocalizedString saveFailedLs = MessageTable.Entry("SaveFailed");
    /// <summary>
    /// The export and import messages, down to noSaveBackupLs, get their entries from
    /// SaveFilePopup; a key added to MessageTable's table instead would not be the one looked up
    /// here.
    /// </summary>
    public LocalizedString saveExportedLs = SaveFilePopup.Entry("SaveExported");
    public LocalizedString saveExportFailedLs = SaveFilePopup.Entry("SaveExportFailed");
    public LocalizedString saveFolderMissingLs = SaveFilePopup.Entry("SaveFolderMissing");
    public LocalizedString saveFolderReadOnlyLs = SaveFilePopup.Entry("SaveFolderReadOnly");
    /// <summary>
    /// Separate from saveDiskFullLs, which SaveNotice uses for SaveProblem.DiskFull. The read-only
    /// messages are split the same way, between saveReadOnlyLs and saveFolderReadOnlyLs, so choose
    /// the kind by the operation that failed.
    /// </summary>
    public LocalizedString saveExportDiskFullLs = SaveFilePopup.Entry("SaveExportDiskFull");
    public LocalizedString savePathNotFullLs = SaveFilePopup.Entry("SavePathNotFull");
    public LocalizedString importNotFoundLs = SaveFilePopup.Entry("ImportNotFound");
    public LocalizedString importNotASaveLs = SaveFilePopup.Entry("ImportNotASave");
    public LocalizedString importUnknownVersionLs = SaveFilePopup.Entry("ImportUnknownVersion");
    public LocalizedString importDamagedLs = SaveFilePopup.Entry("ImportDamaged");
    public LocalizedString importUnsafeLs = SaveFilePopup.Entry("ImportUnsafe");
    public LocalizedString importTooLargeLs = SaveFilePopup.Entry("ImportTooLarge");
    public LocalizedString importFailedLs = SaveFilePopup.Entry("ImportFailed");
    public LocalizedString importDoneLs = SaveFilePopup.Entry("ImportDone");
    public LocalizedString noSaveBackupLs = SaveFilePopup.Entry("NoSaveBackup");
    /// <summary>
    /// Takes its table name from AccountScreensBuilder, so renaming that constant's table moves
    /// this lookup with it.
    /// </summary>
    public LocalizedString providerAccountTakenLs = new(AccountScreensBuilder.Table, "ProviderAccountTaken");
    public LocalizedString cloudSaveNewerVersionLs = Vell.Cloud.Saves.CloudSaveChooser.Entry("CloudSaveNewerVersion");
    public LocalizedString cloudSaveDamagedLs = Vell.Cloud.Saves.CloudSaveChooser.Entry("CloudSaveDamaged");
    public LocalizedString cloudSaveFailedLs = Vell.Cloud.Saves.CloudSaveChooser.Entry("CloudSaveFailed");

    /// <summary>
    /// Goes into the exception SetText throws for a kind without a message, to tell which enum the
    /// value came from.
    /// </summary>
    protected override string KindName => nameof(WarningType);

    /// <summary>
    /// Covers each WarningType by name, so neither the order of the arms nor the gap between 42 and
    /// 60 matters. A kind added to the enum without an arm still compiles but yields null, and
    /// SetText then throws InvalidOperationException. Notification.Warning calls SetText before it
    /// touches the card, so after such a failure the card stays as it was.
    /// </summary>
    protected override LocalizedString? FieldOf(WarningType kind) => kind switch
    {
        WarningType.NotEnoughDiamond => NotEnoughDiamondLs,
        WarningType.NoAvailableVideo => noAvailableVideoLs,
        WarningType.PurchasingDiamond => purchasingDiamondLs,
        WarningType.PurchaseCompleted => purchaseCompletedLs,
        WarningType.ManagerSold => managerSoldLs,
        WarningType.RestoreCompleted => restoreCompletedLs,
        WarningType.RestoreFailed => restoreFailedLs,
        WarningType.NotEnoughCoinToBuyRestaurant => notEnoughCoinToBuyRestaurantLs,
        WarningType.YouAreAlreadyInThisRestaurant => youAreAlreadyInThisRestaurantLs,
        WarningType.SignInSuccessed => signInSuccessedLs,
        WarningType.SignInFailed => signInFailedLs,
        WarningType.OperationTimedOut => operationTimedOutLs,
        WarningType.YouHaveToSignIn => youHaveToSignInLs,
        WarningType.Error => errorLs,
        WarningType.ConnectionFailed => connectionFailedTitleLs,
        WarningType.RestaurantNameisAlreadyInUse => restaurantNameIsAlreadyInUseLs,
        WarningType.ThisRestNameCannotBeUsed => thisRestNameCannotBeUsedLs,
        WarningType.RestaurantNameChanged => restaurantNameChangedLs,
        WarningType.WeGladToHaveYouBack => weGladToHaveYouBackLs,
        WarningType.SaveFreshStart => saveFreshStartLs,
        WarningType.SaveNotLoaded => saveNotLoadedLs,
        WarningType.SaveDiskFull => saveDiskFullLs,
        WarningType.SaveReadOnly => saveReadOnlyLs,
        WarningType.SaveInUse => saveInUseLs,
        WarningType.SaveHeldOlder => saveHeldOlderLs,
        WarningType.SaveFailed => saveFailedLs,
        WarningType.SaveExported => saveExportedLs,
        WarningType.SaveExportFailed => saveExportFailedLs,
        WarningType.SaveFolderMissing => saveFolderMissingLs,
        WarningType.SaveFolderReadOnly => saveFolderReadOnlyLs,
        WarningType.SaveExportDiskFull => saveExportDiskFullLs,
        WarningType.SavePathNotFull => savePathNotFullLs,
        WarningType.ImportNotFound => importNotFoundLs,
        WarningType.ImportNotASave => importNotASaveLs,
        WarningType.ImportUnknownVersion => importUnknownVersionLs,
        WarningType.ImportDamaged => importDamagedLs,
        WarningType.ImportUnsafe => importUnsafeLs,
        WarningType.ImportTooLarge => importTooLargeLs,
        WarningType.ImportFailed => importFailedLs,
        WarningType.ImportDone => importDoneLs,
        WarningType.NoSaveBackup => noSaveBackupLs,
        WarningType.ProviderAccountTaken => providerAccountTakenLs,
        WarningType.CloudSaveNewerVersion => cloudSaveNewerVersionLs,
        WarningType.CloudSaveDamaged => cloudSaveDamagedLs,
        WarningType.CloudSaveFailed => cloudSaveFailedLs,
        _ => null,
    };
}
