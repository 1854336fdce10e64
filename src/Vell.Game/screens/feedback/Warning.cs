using Vell.Platform.Localization;

/// <summary>The warning panel's text: one message per warning kind.</summary>
public sealed class Warning : MessageText<WarningType>
{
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
    public LocalizedString connectionFailedTitleLs = MessageTable.Entry("ConnectionFailedTitle");
    public LocalizedString restaurantNameIsAlreadyInUseLs = MessageTable.Entry("RestaurantNameIsAlreadyInUse");
    public LocalizedString thisRestNameCannotBeUsedLs = MessageTable.Entry("ThisRestNameCannotBeUsed");
    public LocalizedString restaurantNameChangedLs = MessageTable.Entry("RestaurantNameChanged");
    public LocalizedString weGladToHaveYouBackLs = MessageTable.Entry("WeGladToHaveYouBack");
    public LocalizedString saveFreshStartLs = MessageTable.Entry("SaveFreshStart");
    public LocalizedString saveNotLoadedLs = MessageTable.Entry("SaveNotLoaded");
    public LocalizedString saveDiskFullLs = MessageTable.Entry("SaveDiskFull");
    public LocalizedString saveReadOnlyLs = MessageTable.Entry("SaveReadOnly");
    public LocalizedString saveInUseLs = MessageTable.Entry("SaveInUse");
    public LocalizedString saveFailedLs = MessageTable.Entry("SaveFailed");

    protected override string KindName => nameof(WarningType);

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
        WarningType.SaveFailed => saveFailedLs,
        _ => null,
    };
}
