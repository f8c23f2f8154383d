/*
 * Gives the online layer's text keys compile-time names, so a misspelt constant fails to build
 * instead of appearing on screen as a bare key. ConfigCtrl indexes its table with these constants
 * and holds a text for each of them; a constant added here needs an entry there, or the lookup
 * hands back its name.
 */
namespace Skedra.Game.Online;

/// <summary>The text keys of the online layer, each equal to its own name.</summary>
public static class CustomLanguageKey
{
    /// <summary>
    /// nameof ties the value to the identifier, so renaming a constant changes the key string too.
    /// Code that uses the constant follows when rebuilt, but a key held as a plain string, for
    /// example in TextSet.StrKey, does not and would then be shown as itself.
    /// </summary>
    public const string GoogleLoginLegalFailed = nameof(GoogleLoginLegalFailed);
    public const string GoogleLoginStatusCanceled = nameof(GoogleLoginStatusCanceled);
    public const string GoogleLoginStatusFailed = nameof(GoogleLoginStatusFailed);
    public const string GoogleLoginStatusOpening = nameof(GoogleLoginStatusOpening);
    public const string GoogleLoginStatusPrompt = nameof(GoogleLoginStatusPrompt);
    public const string GoogleLoginStatusSuccess = nameof(GoogleLoginStatusSuccess);
    public const string GoogleLoginAgreementConnector = nameof(GoogleLoginAgreementConnector);
    public const string GoogleLoginAgreementPrefix = nameof(GoogleLoginAgreementPrefix);
    public const string GoogleLoginAgreementRequired = nameof(GoogleLoginAgreementRequired);
    public const string GoogleLoginButton = nameof(GoogleLoginButton);
    public const string GoogleLoginDescription = nameof(GoogleLoginDescription);
    public const string GoogleLoginPrivacyTitle = nameof(GoogleLoginPrivacyTitle);
    public const string GoogleLoginTapToClose = nameof(GoogleLoginTapToClose);
    public const string GoogleLoginTermsTitle = nameof(GoogleLoginTermsTitle);
    public const string GoogleLoginTitle = nameof(GoogleLoginTitle);
    /// <summary>
    /// Of the nine loading keys only LoadingStatusEnteringGame has its own wording; the other eight
    /// share "Preparing resources...", so the shown text does not tell those stages apart.
    /// </summary>
    public const string LoadingStatusCheckingGoogle = nameof(LoadingStatusCheckingGoogle);
    public const string LoadingStatusEnteringGame = nameof(LoadingStatusEnteringGame);
    public const string LoadingStatusFetchingLegal = nameof(LoadingStatusFetchingLegal);
    public const string LoadingStatusFinalizing = nameof(LoadingStatusFinalizing);
    public const string LoadingStatusInitializing = nameof(LoadingStatusInitializing);
    public const string LoadingStatusPreparingLogin = nameof(LoadingStatusPreparingLogin);
    public const string LoadingStatusPreparingServices = nameof(LoadingStatusPreparingServices);
    public const string LoadingStatusSyncingAccount = nameof(LoadingStatusSyncingAccount);
    public const string LoadingStatusVerifyingLogin = nameof(LoadingStatusVerifyingLogin);
    public const string PaymentCanceled = nameof(PaymentCanceled);
    public const string PaymentProcessing = nameof(PaymentProcessing);
    public const string PurchaseStartFailed = nameof(PurchaseStartFailed);
    /// <summary>
    /// ConfigCtrl also accepts "giftCodePrompt" for this key; that spelling is a literal there and
    /// does not follow a rename.
    /// </summary>
    public const string GiftCodePrompt = nameof(GiftCodePrompt);
    public const string GiftCodeEmpty = nameof(GiftCodeEmpty);
    public const string GiftCodeFailedRetry = nameof(GiftCodeFailedRetry);
    public const string GiftCodeInvalidReward = nameof(GiftCodeInvalidReward);
    public const string GiftCodeRewardSeparator = nameof(GiftCodeRewardSeparator);
    public const string GiftCodeRewardsReceived = nameof(GiftCodeRewardsReceived);
    public const string GiftCodeSuccessPrefix = nameof(GiftCodeSuccessPrefix);
}
