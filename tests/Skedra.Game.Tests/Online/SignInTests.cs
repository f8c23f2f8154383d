/*
 * Tests Google sign-in and sign-out from the login provider down to a scripted platform bridge.
 * The provider finds that bridge by class name, calls it with a nonce, and gets the JSON answer
 * back as a message to a named scene object in a later frame. Tests therefore step the fixture's
 * host until the callback fires, except for failures that must be reported at once. The bridge
 * object that holds the pending request is shared through EnsureInstance, so the class runs in the
 * process-services collection.
 */
using Skedra.Engine;
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

[Collection(ProcessServices.Name)]
public class SignInTests : IDisposable
{
    private const string ClassName = "test.CredentialBridge";
    private readonly OnlineFixture fixture = new();
    private readonly ScriptedCredentialBridge platform = new();

    /// <summary>
    /// The name must match the one Provider writes into the configuration, since that string is the
    /// link between the login code and this scripted platform.
    /// </summary>
    public SignInTests() => CredentialBridgeRegistry.Register(ClassName, platform);

    public void Dispose() => fixture.Dispose();

    /// <summary>Answers each call with the next queued payload, as a message at the next frame.</summary>
    private sealed class ScriptedCredentialBridge : INativeCredentialBridge
    {
        public readonly Queue<string> Payloads = new();
        public readonly List<(string Object, string ClientId, string Nonce, bool Silent)> Calls = new();
        /// <summary>
        /// When set, SignIn throws before recording the call or using a payload, as a crashing
        /// platform service would.
        /// </summary>
        public bool Throw;

        public void SignIn(string callbackObject, string webClientId, string nonce, bool silent)
        {
            if (Throw) throw new InvalidOperationException("credential service crashed");
            Calls.Add((callbackObject, webClientId, nonce, silent));
            // With an empty queue the call is recorded but no answer is sent, which leaves the
            // sign-in pending. The busy test depends on this.
            if (Payloads.Count > 0) NativeBridge.SendMessage(callbackObject, "OnGoogleSignInResult", Payloads.Dequeue());
        }

        /// <summary>
        /// Unlike sign-in, an empty queue here still answers, with success.
        /// </summary>
        public void ClearCredentialState(string callbackObject) =>
            NativeBridge.SendMessage(callbackObject, "OnGoogleSignOutResult", Payloads.Count > 0 ? Payloads.Dequeue() : "{\"success\":true}");
    }

    private GoogleLoginProvider Provider(string webClientId = "123456789012-abcdefghij.apps.example")
    {
        var config = OnlineFixture.Config();
        config.googleWebClientId = webClientId;
        config.googleCredentialBridgeClassName = ClassName;
        return new GoogleLoginProvider(config);
    }

    /// <summary>
    /// Runs one sign-in to its end. After the result arrives, three more frames are stepped so that
    /// a second callback would be noticed; the count must be exactly 1.
    /// </summary>
    private PlatformSignInResult SignIn(GoogleLoginProvider provider, bool silent)
    {
        PlatformSignInResult? result = null;
        var calls = 0;
        if (silent) provider.TrySilentSignIn(null, r => { result = r; calls++; });
        else provider.SignInInteractively(null, r => { result = r; calls++; });
        fixture.StepUntil(() => result != null);
        fixture.Host.Frames(3);
        Assert.Equal(1, calls);
        return result!;
    }

    /// <summary>
    /// Columns after the payload are success, cancelled, no credential, error, token and name. Key
    /// case does not matter, as the upper-case row shows. An empty object is a valid answer meaning
    /// plain failure with no message, while empty text, broken JSON and an array are reported as an
    /// invalid payload.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string, string, string> Payloads => new()
    {
        { "{\"success\":true,\"idToken\":\"id.tok.en\",\"displayName\":\"Ann\"}", true, false, false, "", "id.tok.en", "Ann" },
        { "{\"SUCCESS\":true,\"IDTOKEN\":\"id.tok.en\"}", true, false, false, "", "id.tok.en", "" },
        { "{\"success\":false,\"userCancelled\":true}", false, true, false, "", "", "" },
        { "{\"success\":false,\"noCredentialAvailable\":true,\"errorMessage\":\"No credential available.\"}", false, false, true, "No credential available.", "", "" },
        { "{}", false, false, false, "", "", "" },
        { "", false, false, false, "Google sign-in returned an invalid payload.", "", "" },
        { "{\"success\":tru", false, false, false, "Google sign-in returned an invalid payload.", "", "" },
        { "[1]", false, false, false, "Google sign-in returned an invalid payload.", "", "" },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void AnswerPayloadsBecomeResultsWithTheRequestsNonce(string payload, bool success, bool cancelled, bool noCredential, string error, string token, string name)
    {
        platform.Payloads.Enqueue(payload);
        var result = SignIn(Provider(), silent: false);

        Assert.Equal((success, cancelled, noCredential, error, token, name),
            (result.Success, result.UserCancelled, result.NoCredentialAvailable, result.ErrorMessage, result.IdToken, result.DisplayName));
        var call = Assert.Single(platform.Calls);
        Assert.Equal(("GoogleIdSignInBridge", "123456789012-abcdefghij.apps.example", false), (call.Object, call.ClientId, call.Silent));
        // The payloads carry no nonce, so the one in the result must be the one sent with the
        // request. The caller needs that same value to have the token checked against it.
        Assert.Equal(call.Nonce, result.Nonce);
    }

    /// <summary>
    /// The fixed length matters to the log test too, which expects nonceLength=32. Fifty draws
    /// without a repeat show that the value is not constant.
    /// </summary>
    [Fact]
    public void NoncesAre32UrlSafeCharactersAndDiffer()
    {
        var nonces = Enumerable.Range(0, 50).Select(_ => GoogleIdSignInBridge.GenerateNonce()).ToArray();
        Assert.All(nonces, n => Assert.Matches("^[A-Za-z0-9_-]{32}$", n));
        Assert.Equal(nonces.Length, nonces.Distinct().Count());
    }

    /// <summary>
    /// No frame is stepped here, so each callback must run inside the call itself. The cases are a
    /// missing client id, a platform call that throws, whose message is passed on, and a class name
    /// that nobody registered.
    /// </summary>
    [Fact]
    public void FailuresBeforeThePlatformAnswersAtOnce()
    {
        PlatformSignInResult? noId = null;
        Provider("").TrySilentSignIn(null, r => noId = r);
        Assert.Equal((false, "Google Web Client ID is not configured."), (noId!.Success, noId.ErrorMessage));

        platform.Throw = true;
        PlatformSignInResult? thrown = null;
        Provider().TrySilentSignIn(null, r => thrown = r);
        Assert.Equal((false, "credential service crashed"), (thrown!.Success, thrown.ErrorMessage));

        var config = OnlineFixture.Config();
        config.googleCredentialBridgeClassName = "no.such.Bridge";
        PlatformSignInResult? unknown = null;
        new GoogleLoginProvider(config).TrySilentSignIn(null, r => unknown = r);
        Assert.Equal((false, "Sign-in class 'no.such.Bridge' is not available on this platform."), (unknown!.Success, unknown.ErrorMessage));
    }

    /// <summary>
    /// No payload is queued, so the first request stays open. The second must be refused through
    /// its own callback without reaching the platform, which is why one recorded call is expected,
    /// and the first callback must stay untouched.
    /// </summary>
    [Fact]
    public void ASecondSignInWhileOneIsPendingIsRefusedNotCrossed()
    {
        var provider = Provider();
        PlatformSignInResult? first = null, second = null;
        provider.SignInInteractively(null, r => first = r);
        provider.TrySilentSignIn(null, r => second = r);

        Assert.Equal((false, GoogleIdSignInBridge.SignInBusy), (second!.Success, second.ErrorMessage));
        Assert.Null(first);
        Assert.Single(platform.Calls);

        // The late answer is handed straight to the shared bridge object and must reach the first
        // caller, showing that the refused request did not take over the pending slot.
        GoogleIdSignInBridge.EnsureInstance().OnGoogleSignInResult("{\"success\":true,\"idToken\":\"late\"}");
        Assert.Equal("late", first!.IdToken);
        // An answer with nothing pending is dropped.
        GoogleIdSignInBridge.EnsureInstance().OnGoogleSignInResult("{\"success\":true}");
        Assert.Contains(fixture.LogLines, l => l.Message == "GoogleIdSignInBridge: sign-in answer dropped, none is pending.");
    }

    /// <summary>
    /// The 30-character client id is logged as its first 12 characters. The token appears as its
    /// length, 26 (10 + 1 + 11 + 1 + 3), and its opening segment must be in no log line.
    /// </summary>
    [Fact]
    public void LogsMaskTheClientIdAndNeverHoldTheToken()
    {
        platform.Payloads.Enqueue("{\"success\":true,\"idToken\":\"eyJhbGciOi.secret-part.sig\",\"displayName\":\"Ann\"}");
        SignIn(Provider("123456789012345678901234567890"), silent: true);

        Assert.Contains(fixture.LogLines, l => l.Message == "GoogleIdSignInBridge: BeginSignIn silent=True webClientId=123456789012... nonceLength=32");
        Assert.Contains(fixture.LogLines, l => l.Message ==
            "GoogleIdSignInBridge: OnGoogleSignInResult success=True userCancelled=False noCredentialAvailable=False tokenLength=26 displayName=Ann error=<empty>");
        Assert.DoesNotContain(fixture.LogLines, l => l.Message.Contains("eyJhbGciOi", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sign-out follows the same route through a message, so frames are stepped until the answer
    /// comes. Text that does not parse becomes a failed result with its own message, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("{\"success\":true}", true, "")]
    [InlineData("{\"success\":false,\"errorMessage\":\"busy\"}", false, "busy")]
    [InlineData("not json", false, "Google sign-out returned an invalid payload.")]
    public void SignOutPassesTheAnswerOn(string payload, bool success, string error)
    {
        platform.Payloads.Enqueue(payload);
        PlatformSignOutResult? result = null;
        Provider().SignOut(null, r => result = r);
        fixture.StepUntil(() => result != null);
        Assert.Equal((success, error), (result!.Success, result.ErrorMessage));
    }

    /// <summary>
    /// A configuration without a class name must not leave the bridge with an empty one. The last
    /// check shows that repeated EnsureInstance calls return one object, so Configure affects later
    /// users of it.
    /// </summary>
    [Fact]
    public void EmptyClassNameMeansTheDefaultOne()
    {
        var bridge = GoogleIdSignInBridge.EnsureInstance();
        bridge.Configure("");
        Assert.Equal("com.plovik.gp.GoogleCredentialBridge", bridge.nativeClassName);
        Assert.Same(bridge, GoogleIdSignInBridge.EnsureInstance());
    }

    /// <summary>
    /// The stub needs no platform and no frames. A configured fake token gives success with a fixed
    /// nonce and player name; an empty one gives a failure that names the missing setting and
    /// leaves the other fields empty.
    /// </summary>
    [Theory]
    [InlineData("fake-id-token", true, "fake-id-token", "editor-nonce", "")]
    [InlineData("", false, "", "", "Editor fake id token is not configured.")]
    public void EditorStubAnswersAtOnce(string fakeToken, bool success, string token, string nonce, string error)
    {
        var stub = new EditorSignInStub(new GoogleSdkLocalConfig { editorFakeIdToken = fakeToken });
        PlatformSignInResult? result = null;
        stub.SignInInteractively(null, r => result = r);
        Assert.Equal((success, token, nonce, error), (result!.Success, result.IdToken, result.Nonce, result.ErrorMessage));
        Assert.Equal(success ? "Editor Player" : "", result.DisplayName);
    }
}
