/*
 * Turns the platform class's message-based answers into callbacks. BeginSignIn and
 * ClearCredentialState store the caller's callback, resolve the class by its configured name and
 * pass it the object name to answer to. The JSON answer enters through ReceiveMessage, is parsed,
 * and ends in CompleteSignIn or CompleteSignOut, which empties the pending slot and calls back.
 * Exceptions from the platform call take the same exit. Callers get the object from EnsureInstance
 * and call Configure before a request that needs another class.
 */
using System.Text.Json;
using Skedra.Engine;
using Skedra.Game.Frame;

namespace Skedra.Game.Online;

/// <summary>
/// Talks to the platform sign-in class and takes its answers, which arrive as messages to the long-lived
/// object "GoogleIdSignInBridge". One sign-in and one sign-out may be pending at a time: a second sign-in
/// while one is pending is refused at once rather than taking over the first one's answer.
/// </summary>
[StaticUnload]
public sealed class GoogleIdSignInBridge : Component, IMessageReceiver
{
    private static OnlineState State => GameContext.Current.Service<OnlineState>();

    /// <summary>
    /// Serves as both the scene object's name and the return address given to the platform class,
    /// so the two must stay equal.
    /// </summary>
    public const string BridgeObjectName = "GoogleIdSignInBridge";
    public const string DefaultNativeClassName = GoogleSdkLocalConfig.DefaultCredentialBridgeClassName;
    public const string SignInMethod = "OnGoogleSignInResult";
    public const string SignOutMethod = "OnGoogleSignOutResult";
    public const string InvalidSignInPayload = "Google sign-in returned an invalid payload.";
    public const string InvalidSignOutPayload = "Google sign-out returned an invalid payload.";
    public const string SignInBusy = "Google sign-in is already in progress.";
    public const string SignOutBusy = "Google sign-out is already in progress.";

    /// <summary>
    /// Payload names match in any casing, so "success" and "Success" both fill the Success
    /// property.
    /// </summary>
    private static readonly JsonSerializerOptions payloadOptions = new() { PropertyNameCaseInsensitive = true };
    private static GoogleIdSignInBridge? instance { get => State.instance; set => State.instance = value; }

    public string nativeClassName = DefaultNativeClassName;
    /// <summary>
    /// A filled slot means a request is running. Sign-in and sign-out have separate slots, so one
    /// does not block the other.
    /// </summary>
    private Action<GoogleSignInBridgeResult>? pendingSignInCallback;
    private Action<PlatformSignOutResult>? pendingSignOutCallback;

    public bool IsSignInPending => pendingSignInCallback != null;

    public static GoogleIdSignInBridge EnsureInstance()
    {
        // A destroyed component can still be referenced, so it counts as missing and a new object
        // is made.
        if (instance is { IsDestroyed: false }) return instance;
        var obj = new SceneObject(BridgeObjectName);
        obj.DontDestroyOnLoad();
        instance = obj.AddComponent<GoogleIdSignInBridge>();
        return instance;
    }

    /// <summary>
    /// The name is read when a request starts, so a change affects the next request and not a
    /// pending one.
    /// </summary>
    public void Configure(string? className) =>
        nativeClassName = string.IsNullOrEmpty(className) ? DefaultNativeClassName : className;

    /// <summary>32 characters of URL-safe Base64 from 24 strong random bytes.</summary>
    public static string GenerateNonce() =>
        Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_').TrimEnd('=');

    public void BeginSignIn(string? webClientId, string? nonce, bool silent, Action<GoogleSignInBridgeResult> callback)
    {
        if (pendingSignInCallback != null)
        {
            Log.Warning("GoogleIdSignInBridge: BeginSignIn refused, a sign-in is already pending.");
            callback(new GoogleSignInBridgeResult { Success = false, ErrorMessage = SignInBusy });
            return;
        }
        // Stored before the platform call, because an answer sent during that call must already
        // find its callback.
        pendingSignInCallback = callback;
        // The log gets at most 12 characters of the client id and only the length of the nonce.
        Log.Info($"GoogleIdSignInBridge: BeginSignIn silent={silent} webClientId={MaskForLog(webClientId, 12)} nonceLength={nonce?.Length ?? 0}");
        try
        {
            CredentialBridgeRegistry.Resolve(nativeClassName).SignIn(BridgeObjectName, webClientId ?? "", nonce ?? "", silent);
        }
        catch (Exception e)
        {
            // An unregistered class name, for example, makes Resolve throw. The caller then gets a
            // failed result instead of an exception, and the emptied slot lets the next sign-in
            // start.
            CompleteSignIn(new GoogleSignInBridgeResult { Success = false, ErrorMessage = e.Message });
        }
    }

    public void ClearCredentialState(Action<PlatformSignOutResult> callback)
    {
        if (pendingSignOutCallback != null)
        {
            callback(new PlatformSignOutResult { Success = false, ErrorMessage = SignOutBusy });
            return;
        }
        // Filled before the call for the same reason as in BeginSignIn; a thrown error empties it
        // again through CompleteSignOut.
        pendingSignOutCallback = callback;
        try
        {
            CredentialBridgeRegistry.Resolve(nativeClassName).ClearCredentialState(BridgeObjectName);
        }
        catch (Exception e)
        {
            CompleteSignOut(new PlatformSignOutResult { Success = false, ErrorMessage = e.Message });
        }
    }

    public void OnGoogleSignInResult(string? json)
    {
        // Null, blank or malformed text and the JSON literal null all become a failed result, so
        // the waiting caller still hears back.
        var result = Parse<GoogleSignInBridgeResult>(json) ?? new GoogleSignInBridgeResult { Success = false, ErrorMessage = InvalidSignInPayload };
        // The token itself never reaches the log, nor any part of it.
        Log.Info($"GoogleIdSignInBridge: OnGoogleSignInResult success={result.Success} userCancelled={result.UserCancelled} " +
                 $"noCredentialAvailable={result.NoCredentialAvailable} tokenLength={result.IdToken?.Length ?? 0} " +
                 $"displayName={ServerLogSanitizer.OrEmpty(result.DisplayName)} error={ServerLogSanitizer.OrEmpty(result.ErrorMessage)}");
        CompleteSignIn(result);
    }

    public void OnGoogleSignOutResult(string? json)
    {
        var parsed = Parse<GoogleSignOutBridgeResult>(json);
        CompleteSignOut(parsed == null
            ? new PlatformSignOutResult { Success = false, ErrorMessage = InvalidSignOutPayload }
            : new PlatformSignOutResult { Success = parsed.Success, ErrorMessage = parsed.ErrorMessage ?? "" });
    }

    /// <summary>
    /// True means the method name was known, even when its payload turned out invalid; other names
    /// return false and change nothing.
    /// </summary>
    public bool ReceiveMessage(string method, string argument)
    {
        switch (method)
        {
            case SignInMethod: OnGoogleSignInResult(argument); return true;
            case SignOutMethod: OnGoogleSignOutResult(argument); return true;
            default: return false;
        }
    }

    /// <summary>"&lt;empty&gt;", the whole value, or its first <paramref name="keep"/> characters and "...".</summary>
    public static string MaskForLog(string? value, int keep)
    {
        if (string.IsNullOrEmpty(value)) return ServerLogSanitizer.Empty;
        // With keep 12, a 12-character value is shown whole and a 13-character one loses its last
        // character to the dots.
        return value.Length > keep ? value[..keep] + "..." : value;
    }

    public static void UnloadStatic() => instance = null;

    protected override void OnDestroy()
    {
        // A replacement may already be registered when an old object goes, and it must stay
        // registered.
        if (instance == this) instance = null;
    }

    private void CompleteSignIn(GoogleSignInBridgeResult result)
    {
        var callback = pendingSignInCallback;
        // Emptied before the callback runs, so the callback may start another sign-in without
        // being refused as busy. A second answer to the same request finds no callback and is only
        // logged.
        pendingSignInCallback = null;
        if (callback == null) Log.Warning("GoogleIdSignInBridge: sign-in answer dropped, none is pending.");
        callback?.Invoke(result);
    }

    private void CompleteSignOut(PlatformSignOutResult result)
    {
        var callback = pendingSignOutCallback;
        // Same order as for sign-in: the slot is free again by the time the caller learns the
        // result.
        pendingSignOutCallback = null;
        if (callback == null) Log.Warning("GoogleIdSignInBridge: sign-out answer dropped, none is pending.");
        callback?.Invoke(result);
    }

    private static T? Parse<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return JsonSerializer.Deserialize<T>(json, payloadOptions); }
        catch (JsonException e)
        {
            Log.Warning("GoogleIdSignInBridge: failed to parse payload. " + e.Message);
            return null;
        }
    }
}
