using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>The policy set the player last accepted, kept under "LoginLegalAcceptedPolicySetId".</summary>
public static class LoginLegalConsentStore
{
    public const string Key = "LoginLegalAcceptedPolicySetId";

    public static bool IsAccepted(LoginLegalBundleResponseData? bundle) =>
        !string.IsNullOrEmpty(bundle?.PolicySetId) && string.Equals(Preferences.GetString(Key), bundle.PolicySetId, StringComparison.Ordinal);

    /// <summary>Accepting stores the set's id; withdrawing deletes it only while it still holds this set's id.</summary>
    public static void SetAccepted(LoginLegalBundleResponseData? bundle, bool accepted)
    {
        var id = bundle?.PolicySetId;
        if (string.IsNullOrEmpty(id)) return;
        if (accepted) Preferences.SetString(Key, id);
        else if (string.Equals(Preferences.GetString(Key), id, StringComparison.Ordinal)) Preferences.DeleteKey(Key);
    }
}
