using System.Globalization;
using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>The game server's session token with its owner and expiry, kept in the stored preferences.</summary>
public sealed class JwtSession
{
    public const string TokenKey = "auth_token";
    public const string UserIdKey = "auth_user_id";
    public const string DisplayNameKey = "auth_display_name";
    public const string ExpiresAtKey = "auth_expires_at";

    public string Token { get; private set; } = "";

    public string UserId { get; private set; } = "";

    public string DisplayName { get; private set; } = "";

    /// <summary>Unix seconds; 0 when no expiry is known.</summary>
    public long ExpiresAt { get; private set; }

    public bool HasValidToken => !string.IsNullOrEmpty(Token) && OnlineTime.UnixNow() < ExpiresAt;

    public bool ShouldRefreshToken(long minRemainingSeconds) =>
        string.IsNullOrEmpty(Token) || ExpiresAt - OnlineTime.UnixNow() <= minRemainingSeconds;

    public static JwtSession Load()
    {
        var expires = Preferences.GetString(ExpiresAtKey);
        return new JwtSession
        {
            Token = Preferences.GetString(TokenKey),
            UserId = Preferences.GetString(UserIdKey),
            DisplayName = Preferences.GetString(DisplayNameKey),
            ExpiresAt = long.TryParse(expires, NumberStyles.Integer, CultureInfo.InvariantCulture, out var at) ? at : 0,
        };
    }

    /// <summary>Writes the four keys in one write of the store, so a crash can neither bring back an old session nor mix two.</summary>
    public void Save() => Preferences.SetStrings(
        (TokenKey, Token ?? ""),
        (UserIdKey, UserId ?? ""),
        (DisplayNameKey, DisplayName ?? ""),
        (ExpiresAtKey, ExpiresAt.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Signed out. Does not write; callers that clear also <see cref="Save"/>.</summary>
    public void Clear()
    {
        Token = "";
        UserId = "";
        DisplayName = "";
        ExpiresAt = 0;
    }

    /// <summary>Takes the server's answer to a sign-in. Does not write.</summary>
    public void UpdateFromAuth(AuthResponseData? authData)
    {
        if (authData == null) return;
        Token = authData.Token ?? "";
        UserId = authData.UserId ?? "";
        DisplayName = authData.DisplayName ?? "";
        ExpiresAt = authData.ExpiresAt >= 1 ? authData.ExpiresAt : OnlineTime.UnixNow() + authData.ExpiresIn;
    }
}
