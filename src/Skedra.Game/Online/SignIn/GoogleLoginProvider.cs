/*
 * Turns a sign-in request into one call on GoogleIdSignInBridge, and the bridge's answer into a
 * PlatformSignInResult. Silent and interactive sign-in share BeginSignIn and differ only in the
 * silent flag. Initialize runs again before each bridge call, so callers need not have called it
 * first. Sign-in needs a client ID in the config; sign-out does not check for one.
 */
using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>Sign-in through the platform sign-in class, with a fresh nonce per request.</summary>
public sealed class GoogleLoginProvider : ILoginProvider
{
    public const string NoClientIdError = "Google Web Client ID is not configured.";
    public const string NoResultError = "Google sign-in returned no result.";

    private readonly GoogleSdkLocalConfig? config;
    /// <summary>
    /// Null until Initialize has run; the methods that use it with ! call Initialize just before.
    /// </summary>
    private GoogleIdSignInBridge? bridge;

    public GoogleLoginProvider(GoogleSdkLocalConfig? config)
    {
        this.config = config;
        EditorProvider = new EditorSignInStub(config);
    }

    /// <summary>Kept for a development host; the device path never uses it.</summary>
    public EditorSignInStub EditorProvider { get; }

    public bool IsAvailable => config != null && !string.IsNullOrEmpty(config.googleWebClientId);

    public void Initialize()
    {
        bridge = GoogleIdSignInBridge.EnsureInstance();
        bridge.Configure(config?.googleCredentialBridgeClassName);
    }

    public void TrySilentSignIn(Component? host, Action<PlatformSignInResult> callback) => BeginSignIn(silent: true, callback);

    public void SignInInteractively(Component? host, Action<PlatformSignInResult> callback) => BeginSignIn(silent: false, callback);

    public void SignOut(Component? host, Action<PlatformSignOutResult> callback)
    {
        Initialize();
        bridge!.ClearCredentialState(callback);
    }

    private void BeginSignIn(bool silent, Action<PlatformSignInResult> callback)
    {
        var webClientId = config?.googleWebClientId;
        // A null config ends here too. The callback then runs before this method returns, and the
        // bridge is not touched.
        if (string.IsNullOrEmpty(webClientId))
        {
            callback(new PlatformSignInResult { Success = false, ErrorMessage = NoClientIdError });
            return;
        }
        Initialize();
        // The lambda below captures this nonce, so a result carries the nonce of its own request
        // even if another request has begun since. The game server is sent it together with the ID
        // token.
        var nonce = GoogleIdSignInBridge.GenerateNonce();
        bridge!.BeginSignIn(webClientId, nonce, silent, answer => callback(answer == null
            ? new PlatformSignInResult { Success = false, ErrorMessage = NoResultError }
            : new PlatformSignInResult
            {
                Success = answer.Success,
                UserCancelled = answer.UserCancelled,
                NoCredentialAvailable = answer.NoCredentialAvailable,
                ErrorMessage = answer.ErrorMessage ?? "",
                IdToken = answer.IdToken ?? "",
                DisplayName = answer.DisplayName ?? "",
                Nonce = nonce,
            }));
    }
}
