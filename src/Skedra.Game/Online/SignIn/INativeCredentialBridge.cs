namespace Skedra.Game.Online;

/// <summary>
/// The platform's sign-in class. It answers each call exactly once, with a message to the object it was
/// given: "OnGoogleSignInResult" for <see cref="SignIn"/>, "OnGoogleSignOutResult" for
/// <see cref="ClearCredentialState"/> (through <see cref="Skedra.Engine.NativeBridge.SendMessage"/>,
/// delivered on the main thread at the next frame).
/// </summary>
public interface INativeCredentialBridge
{
    void SignIn(string callbackObject, string webClientId, string nonce, bool silent);

    void ClearCredentialState(string callbackObject);
}
