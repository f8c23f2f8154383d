using System.Text.Json.Nodes;
using Skedra.Engine;
using Skedra.Game.Online;

namespace Skedra.Desktop.Platform;

/// <summary>
/// The desktop's sign-in class. Silent sign-in uses the remembered account; interactive sign-in asks the
/// player through the account picker. Tokens come fresh from the local identity provider with the caller's
/// nonce. Every call sends exactly one answer message to the object it names, at the earliest on the next
/// frame; a call while another is still answering is refused by throwing, which the caller reports.
/// </summary>
public sealed class DesktopCredentialBridge(RememberedAccounts accounts, ILocalIdentityProvider identity, IInteractiveSignIn picker) : INativeCredentialBridge
{
    public const string NoCredentialMessage = "No credential available.";
    public const string BusyMessage = "A sign-in is already in progress.";

    private bool busy;

    public void SignIn(string callbackObject, string webClientId, string nonce, bool silent)
    {
        if (busy) throw new InvalidOperationException(BusyMessage);
        busy = true;
        if (silent)
        {
            if (accounts.Current is { } current) Mint(callbackObject, current, nonce, remember: false);
            else Answer(callbackObject, new JsonObject { ["success"] = false, ["noCredentialAvailable"] = true, ["errorMessage"] = NoCredentialMessage });
            return;
        }
        picker.Choose(accounts.Known, choice =>
        {
            switch (choice.Kind)
            {
                case AccountChoiceKind.Account when choice.Account is { } account:
                    Mint(callbackObject, account, nonce, remember: true);
                    break;
                case AccountChoiceKind.Cancelled:
                    Answer(callbackObject, new JsonObject { ["success"] = false, ["userCancelled"] = true });
                    break;
                default:
                    Answer(callbackObject, new JsonObject { ["success"] = false, ["errorMessage"] = string.IsNullOrEmpty(choice.ErrorMessage) ? "Sign-in failed." : choice.ErrorMessage });
                    break;
            }
        });
    }

    public void ClearCredentialState(string callbackObject)
    {
        try
        {
            accounts.ForgetCurrent();
            NativeBridge.SendMessage(callbackObject, GoogleIdSignInBridge.SignOutMethod, new JsonObject { ["success"] = true }.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NativeBridge.SendMessage(callbackObject, GoogleIdSignInBridge.SignOutMethod, new JsonObject { ["success"] = false, ["errorMessage"] = e.Message }.ToJsonString());
        }
    }

    private void Mint(string callbackObject, SignInAccount account, string nonce, bool remember)
    {
        identity.RequestIdToken(account, nonce, (token, error) =>
        {
            if (string.IsNullOrEmpty(token))
            {
                Answer(callbackObject, new JsonObject { ["success"] = false, ["errorMessage"] = error });
                return;
            }
            if (remember)
            {
                try { accounts.Remember(account); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Signing in still works; only the next silent sign-in will not know the account.
                    Log.Warning($"DesktopCredentialBridge: the account could not be remembered: {e.Message}");
                }
            }
            Answer(callbackObject, new JsonObject { ["success"] = true, ["idToken"] = token, ["displayName"] = account.DisplayName });
        });
    }

    private void Answer(string callbackObject, JsonObject payload)
    {
        busy = false;
        NativeBridge.SendMessage(callbackObject, GoogleIdSignInBridge.SignInMethod, payload.ToJsonString());
    }
}
