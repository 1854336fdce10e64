/*
 * Defines the kinds by which callers ask for a message, and the table most of the texts come from.
 * A WarningType or ConfirmType goes through Notification to the FieldOf switch of Warning or
 * Confirm, and an OperationTitle with an OperationText goes through a channel to
 * OperationContinueUIManager. A new member therefore needs an arm in the matching switch, or
 * showing it throws InvalidOperationException.
 */
namespace Vell.Screens;

// Message kinds shown by the message host and the operation-in-progress popup. The numbers are stable.

public enum WarningType
{
    NotEnoughDiamond = 0,
    NoAvailableVideo = 1,
    PurchasingDiamond = 2,
    PurchaseCompleted = 3,
    ManagerSold = 4,
    RestoreCompleted = 5,
    RestoreFailed = 6,
    NotEnoughCoinToBuyRestaurant = 7,
    YouAreAlreadyInThisRestaurant = 8,
    SignInSuccessed = 9,
    SignInFailed = 10,
    OperationTimedOut = 11,
    YouHaveToSignIn = 12,
    Error = 13,
    ConnectionFailed = 14,
    AlreadySignedIn = 15,
    RestaurantNameisAlreadyInUse = 16,
    ThisRestNameCannotBeUsed = 17,
    RestaurantNameChanged = 18,
    WeGladToHaveYouBack = 19,
    SaveFreshStart = 20,
    SaveNotLoaded = 21,
    SaveDiskFull = 22,
    SaveReadOnly = 23,
    SaveInUse = 24,
    /// <summary>
    /// Also what SaveNotice.WarningOf shows for a save problem that has no arm of its own.
    /// </summary>
    SaveFailed = 25,
    SaveExported = 26,
    SaveExportFailed = 27,
    SaveFolderMissing = 28,
    SaveFolderReadOnly = 29,
    SaveExportDiskFull = 30,
    SavePathNotFull = 31,
    ImportNotFound = 32,
    ImportNotASave = 33,
    ImportUnknownVersion = 34,
    ImportDamaged = 35,
    ImportUnsafe = 36,
    ImportTooLarge = 37,
    ImportFailed = 38,
    ImportDone = 39,
    NoSaveBackup = 40,
    ProviderAccountTaken = 41,
    SaveHeldOlder = 42,
    /// <summary>
    /// The numbers jump from 42 to 60 here, so a new member must not count on the values being
    /// contiguous.
    /// </summary>
    CloudSaveNewerVersion = 60,
    CloudSaveDamaged = 61,
    CloudSaveFailed = 62,
}

public enum ConfirmType
{
    UnlockKitchenWithDiamond = 0,
    RemoveBarrierWithDiamond = 1,
    BuyItemWithDiamond = 2,
    ChangeMap = 3,
    DidntBoughtThisRestaurant = 4,
    QuitGame = 5,
    SignOut = 6,
    ImportSave = 7,
    ReturnToBackup = 8,
    SignInFirst = 9,
    GetDiamonds = 10,
    SignOutLeavesAccount = 11,
    CloudRestore = 60,
}

public enum OperationTitle
{
    Signin = 0,
    Leaderboard = 1,
    ChangeRestaurantName = 2,
}

/// <summary>
/// Sent together with an OperationTitle; equal numbers belong to the same operation (1 with 1 is
/// the leaderboard), but no code checks the pairing.
/// </summary>
public enum OperationText
{
    SignInInProgress = 0,
    RecievingLeaderboard = 1,
    ChangeRestaurantNameInProgress = 2,
}

/// <summary>Where the message texts live.</summary>
public static class MessageTable
{
    /// <summary>
    /// Notification.Confirm also uses this name for the button captions, so the keys returned by
    /// Confirm.Answers have to exist in this table.
    /// </summary>
    public const string Name = "Messages";

    public static Vell.Platform.Localization.LocalizedString Entry(string key) => new(Name, key);
}
