/*
 * Resolves text keys to the online layer's fixed English texts, for callers such as TextSet that
 * hold only a key. A lookup turns null or empty into an empty text, maps one alternative spelling
 * to its key, then searches the table and falls back to the key itself. The table is built once by
 * the static initializer and a lookup changes nothing, so the answer depends only on the argument.
 */
using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>
/// The texts the online layer shows, by key. One English table; an unknown key comes back as itself,
/// so callers that must not show a bare key compare the answer with the key.
/// </summary>
public static class ConfigCtrl
{
    public static readonly IReadOnlyDictionary<string, string> Fallbacks = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [CustomLanguageKey.GoogleLoginLegalFailed] = "Unable to load the required information. Please try again.",
        [CustomLanguageKey.GoogleLoginStatusCanceled] = "Google sign-in was canceled.",
        [CustomLanguageKey.GoogleLoginStatusFailed] = "Google sign-in failed. Please try again.",
        [CustomLanguageKey.GoogleLoginStatusOpening] = "Opening Google sign-in...",
        [CustomLanguageKey.GoogleLoginStatusPrompt] = "Please review the agreement and continue.",
        [CustomLanguageKey.GoogleLoginStatusSuccess] = "Sign-in successful.",
        [CustomLanguageKey.GoogleLoginAgreementConnector] = " and ",
        [CustomLanguageKey.GoogleLoginAgreementPrefix] = "I agree to ",
        [CustomLanguageKey.GoogleLoginAgreementRequired] = "Please agree to the terms before continuing",
        [CustomLanguageKey.GoogleLoginButton] = "Continue with Google",
        [CustomLanguageKey.GoogleLoginDescription] = "Sign in to synchronize progress and purchases.",
        [CustomLanguageKey.GoogleLoginPrivacyTitle] = "Privacy Policy",
        [CustomLanguageKey.GoogleLoginTapToClose] = "Tap anywhere to close",
        [CustomLanguageKey.GoogleLoginTermsTitle] = "Terms of Service",
        [CustomLanguageKey.GoogleLoginTitle] = "Sign in",
        [CustomLanguageKey.LoadingStatusCheckingGoogle] = "Preparing resources...",
        [CustomLanguageKey.LoadingStatusEnteringGame] = "Entering game...",
        [CustomLanguageKey.LoadingStatusFetchingLegal] = "Preparing resources...",
        [CustomLanguageKey.LoadingStatusFinalizing] = "Preparing resources...",
        [CustomLanguageKey.LoadingStatusInitializing] = "Preparing resources...",
        [CustomLanguageKey.LoadingStatusPreparingLogin] = "Preparing resources...",
        [CustomLanguageKey.LoadingStatusPreparingServices] = "Preparing resources...",
        [CustomLanguageKey.LoadingStatusSyncingAccount] = "Preparing resources...",
        [CustomLanguageKey.LoadingStatusVerifyingLogin] = "Preparing resources...",
        [CustomLanguageKey.PaymentCanceled] = "Payment canceled",
        [CustomLanguageKey.PaymentProcessing] = "Processing payment, please wait",
        [CustomLanguageKey.PurchaseStartFailed] = "Unable to start purchase right now.",
        [CustomLanguageKey.GiftCodePrompt] = "Enter redeem code:",
        [CustomLanguageKey.GiftCodeEmpty] = "Please enter a gift code.",
        [CustomLanguageKey.GiftCodeFailedRetry] = "Redeem failed. Please try again later.",
        [CustomLanguageKey.GiftCodeInvalidReward] = "Redeem failed. Reward configuration is invalid.",
        [CustomLanguageKey.GiftCodeRewardSeparator] = ", ",
        [CustomLanguageKey.GiftCodeRewardsReceived] = "Rewards have been delivered",
        [CustomLanguageKey.GiftCodeSuccessPrefix] = "Redeemed successfully: ",
    };

    /// <summary>
    /// An answer equal to the key means a miss: "Foo" gives "Foo", while "GoogleLoginTitle" gives
    /// "Sign in".
    /// </summary>
    public static string GetStringByKey(string? key)
    {
        // Must come before the lookup, because TryGetValue throws on a null key.
        if (string.IsNullOrEmpty(key)) return "";
        // An older caller spells this one with a small letter.
        if (key == "giftCodePrompt") key = CustomLanguageKey.GiftCodePrompt;
        // The ordinal lookup would miss the small-letter spelling, so the replacement above has to
        // happen first.
        return Fallbacks.TryGetValue(key, out var text) ? text : key;
    }

    /// <summary>Registers a "language changed" callback. One language ships, so nothing is kept and nothing is called.</summary>
    public static void SetLocalizationCallBacks(Action? action, bool add)
    {
    }
}
