/*
 * Serves sign-in from the configuration without contacting a provider. Silent and interactive
 * requests share Answer, and each callback runs before the call returns, so callers must have
 * their own state ready first.
 */
using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>The development host's provider: answers at once with the configured fake token. Never used on the device path.</summary>
public sealed class EditorSignInStub(GoogleSdkLocalConfig? config) : ILoginProvider
{
    public const string EditorNonce = "editor-nonce";
    public const string NoFakeTokenError = "Editor fake id token is not configured.";

    public bool IsAvailable => true;

    public void Initialize()
    {
    }

    public void TrySilentSignIn(Component? host, Action<PlatformSignInResult> callback) => callback(Answer());

    public void SignInInteractively(Component? host, Action<PlatformSignInResult> callback) => callback(Answer());

    public void SignOut(Component? host, Action<PlatformSignOutResult> callback) => callback(new PlatformSignOutResult { Success = true });

    /// <summary>
    /// A null config and an empty token give the same failure. The token is read on each request,
    /// and a missing display name becomes an empty string.
    /// </summary>
    private PlatformSignInResult Answer() => string.IsNullOrEmpty(config?.editorFakeIdToken)
        ? new PlatformSignInResult { Success = false, ErrorMessage = NoFakeTokenError }
        : new PlatformSignInResult { Success = true, IdToken = config.editorFakeIdToken, Nonce = EditorNonce, DisplayName = config.editorFakeDisplayName ?? "" };
}
