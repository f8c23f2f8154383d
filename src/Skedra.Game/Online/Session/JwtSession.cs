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

    /// <summary>Writes the four keys and the store at once, so a crash right after cannot bring back an old session.</summary>
    public void Save()
    {
        Preferences.SetString(TokenKey, Token ?? "");
        Preferences.SetString(UserIdKey, UserId ?? "");
        Preferences.SetString(DisplayNameKey, DisplayName ?? "");
        Preferences.SetString(ExpiresAtKey, ExpiresAt.ToString(CultureInfo.InvariantCulture));
        Preferences.Save();
    }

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
