/*
 * Picks the question text for a ConfirmType and the caption keys of its two answer buttons.
 * Notification.Confirm calls the inherited SetText, which gets the message from FieldOf and puts a
 * clone of it on the text binding; it then asks Answers for two keys and sets them on the buttons.
 * GetDiamonds, for example, shows the GetDiamonds entry over ToShop and NotNow, while QuitGame
 * falls to the default Yes and No. The binding must be set before the first question, which
 * NotificationBuilder does.
 */
using Vell.Platform.Localization;

namespace Vell.Screens;

/// <summary>The confirmation panel's question: one per confirmation kind.</summary>
public sealed class Confirm : MessageText<ConfirmType>
{
    public LocalizedString UnlockKitchenWithDiamondLs = MessageTable.Entry("UnlockKitchenWithDiamond");
    public LocalizedString RemoveBarrierWithDiamondLs = MessageTable.Entry("RemoveBarrierWithDiamond");
    public LocalizedString buyItemWithDiamondLs = MessageTable.Entry("BuyItemWithDiamond");
    public LocalizedString changeMapLs = MessageTable.Entry("ChangeMap");
    public LocalizedString didntBoughtThisRestaurantLs = MessageTable.Entry("DidntBoughtThisRestaurant");
    public LocalizedString quitGameLs = MessageTable.Entry("QuitGame");
    public LocalizedString signOutLs = MessageTable.Entry("SignOut");
    public LocalizedString importSaveLs = SaveFilePopup.Entry("ConfirmImport");
    public LocalizedString returnToBackupLs = SaveFilePopup.Entry("ConfirmReturn");
    public LocalizedString signInFirstLs = MessageTable.Entry("SignInFirst");
    public LocalizedString getDiamondsLs = MessageTable.Entry("GetDiamonds");
    /// <summary>
    /// The key differs from the kind's name, so a search for SignOutLeavesAccount does not lead to
    /// this text's entry.
    /// </summary>
    public LocalizedString signOutLeavesAccountLs = new(AccountScreensBuilder.Table, "ConfirmSignOutLast");
    public LocalizedString cloudRestoreLs = Vell.Cloud.Saves.CloudSaveChooser.Entry("ConfirmRestore");

    /// <summary>The two answers' captions: yes and no, or what a yes does where that says more.</summary>
    public static (string yes, string no) Answers(ConfirmType kind) => kind switch
    {
        ConfirmType.SignInFirst => ("SignIn", "NotNow"),
        ConfirmType.GetDiamonds => ("ToShop", "NotNow"),
        _ => ("Yes", "No"),
    };

    protected override string KindName => nameof(ConfirmType);

    /// <summary>
    /// A new ConfirmType needs an arm here besides its field: without one the result is null and
    /// SetText throws InvalidOperationException before it changes the shown text.
    /// </summary>
    protected override LocalizedString? FieldOf(ConfirmType kind) => kind switch
    {
        ConfirmType.UnlockKitchenWithDiamond => UnlockKitchenWithDiamondLs,
        ConfirmType.RemoveBarrierWithDiamond => RemoveBarrierWithDiamondLs,
        ConfirmType.BuyItemWithDiamond => buyItemWithDiamondLs,
        ConfirmType.ChangeMap => changeMapLs,
        ConfirmType.DidntBoughtThisRestaurant => didntBoughtThisRestaurantLs,
        ConfirmType.QuitGame => quitGameLs,
        ConfirmType.SignOut => signOutLs,
        ConfirmType.ImportSave => importSaveLs,
        ConfirmType.ReturnToBackup => returnToBackupLs,
        ConfirmType.SignInFirst => signInFirstLs,
        ConfirmType.GetDiamonds => getDiamondsLs,
        ConfirmType.SignOutLeavesAccount => signOutLeavesAccountLs,
        ConfirmType.CloudRestore => cloudRestoreLs,
        _ => null,
    };
}
