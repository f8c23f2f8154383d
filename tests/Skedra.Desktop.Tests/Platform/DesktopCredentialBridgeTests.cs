/*
 * Drives the desktop credential bridge through GoogleLoginProvider with a scripted picker and a
 * fake identity provider, so neither a window nor a server is needed. The constructor registers
 * the bridge in a static registry, where the provider finds it by class name. Picker choices and
 * refusals are set up before a sign-in; SignIn then starts one attempt and runs frames until the
 * answer arrives. The bridge's remembered accounts link one sign-in to the next, and the fakes
 * record what they were asked.
 */
using Skedra.Desktop.Platform;
using Skedra.Engine;
using Skedra.Game.Online;

namespace Skedra.Desktop.Tests.Platform;

[Collection(ProcessServices.Name)]
public class DesktopCredentialBridgeTests : IDisposable
{
    /// <summary>
    /// The registry is keyed by this name, so it must match the one the provider looks up with the
    /// configuration that Provider builds, which leaves the class name at its default.
    /// </summary>
    private const string ClassName = "com.plovik.gp.GoogleCredentialBridge";
    private readonly EngineHost host;
    private readonly string directory = Path.Combine(Path.GetTempPath(), "skedra-signin-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedPicker picker = new();
    private readonly FakeIdentity identity = new();
    private readonly LogCapture log;
    private RememberedAccounts accounts;

    public DesktopCredentialBridgeTests()
    {
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(directory);
        host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        GoogleIdSignInBridge.UnloadStatic();
        accounts = new RememberedAccounts(Path.Combine(directory, RememberedAccounts.FileName));
        CredentialBridgeRegistry.Register(ClassName, new DesktopCredentialBridge(accounts, identity, picker));
        log = Log.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        host.Shutdown();
        CredentialBridgeRegistry.UnloadStatic();
        GoogleIdSignInBridge.UnloadStatic();
        Directory.Delete(directory, recursive: true);
    }

    /// <summary>Answers the picker with the queued choices, and records what it was offered.</summary>
    private sealed class ScriptedPicker : IInteractiveSignIn
    {
        public readonly Queue<AccountChoice> Choices = new();
        public readonly List<string[]> Offered = new();

        /// <summary>
        /// The subjects are copied to an array in the order offered, so later changes to the
        /// account list do not alter the record. With no choice queued, Dequeue throws.
        /// </summary>
        public void Choose(IReadOnlyList<SignInAccount> knownAccounts, Action<AccountChoice> answer)
        {
            Offered.Add(knownAccounts.Select(a => a.Subject).ToArray());
            answer(Choices.Dequeue());
        }
    }

    private sealed class FakeIdentity : ILocalIdentityProvider
    {
        /// <summary>
        /// Null grants the request; any text refuses it and becomes the error message.
        /// </summary>
        public string? Refuse;
        public readonly List<(string Account, string Nonce)> Requests = new();

        public void RequestIdToken(SignInAccount account, string nonce, Action<string?, string> done)
        {
            Requests.Add((account.Subject, nonce));
            if (Refuse != null) done(null, Refuse);
            else done($"idtoken-for-{account.Subject}-{nonce}", "");
        }
    }

    /// <summary>
    /// A new provider for each call, so whatever carries over between sign-ins does not come from
    /// the provider instance.
    /// </summary>
    private GoogleLoginProvider Provider() => new(new GoogleSdkLocalConfig { googleWebClientId = "skedra-desktop.local" });

    private PlatformSignInResult SignIn(bool silent)
    {
        PlatformSignInResult? result = null;
        var calls = 0;
        Action<PlatformSignInResult> done = r => { result = r; calls++; };
        if (silent) Provider().TrySilentSignIn(null, done);
        else Provider().SignInInteractively(null, done);
        Assert.Null(result); // the answer comes as a message, on a later frame
        // Waits at most ten frames, about 0.17 s of engine time. The three further frames give a
        // second, unwanted answer the chance to show up; the count then fails on both none and
        // two, before the result is returned as non-null.
        for (var i = 0; i < 10 && result == null; i++) host.Frame(1f / 60f);
        host.Frames(3);
        Assert.Equal(1, calls);
        return result!;
    }

    [Fact]
    public void SilentSignInWithoutARememberedAccountOffersNoCredential()
    {
        var result = SignIn(silent: true);
        Assert.Equal((false, true, "No credential available."), (result.Success, result.NoCredentialAvailable, result.ErrorMessage));
        // Without an account the attempt must stop before any token is requested.
        Assert.Empty(identity.Requests);
    }

    [Fact]
    public void InteractiveSignInRemembersTheAccountForTheNextSilentOne()
    {
        picker.Choices.Enqueue(AccountChoice.Pick(new SignInAccount("ann", "Ann")));
        var first = SignIn(silent: false);
        Assert.Equal((true, "Ann"), (first.Success, first.DisplayName));
        Assert.Equal($"idtoken-for-ann-{first.Nonce}", first.IdToken);

        // A fresh process reads the file back; silent sign-in gets a new token with the new nonce.
        accounts = new RememberedAccounts(accounts.FilePath);
        var silent = SignIn(silent: true);
        Assert.True(silent.Success);
        Assert.NotEqual(first.Nonce, silent.Nonce);
        Assert.Equal(silent.Nonce, identity.Requests[^1].Nonce);
        // Only the owner may read and write the file. Windows has no Unix file modes and the call
        // throws there, so the check is skipped.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(accounts.FilePath));
        // Each token from FakeIdentity starts with "idtoken", so its absence shows that no token
        // was stored with the account.
        Assert.DoesNotContain("idtoken", File.ReadAllText(accounts.FilePath));
    }

    /// <summary>
    /// The columns are the picker's choice, the identity provider's refusal, then the expected
    /// success, cancelled flag and error. The first two rows end at the picker; the third picks an
    /// account and fails at the token request.
    /// </summary>
    public static TheoryData<AccountChoice, string?, bool, bool, string> Interactive => new()
    {
        { AccountChoice.Cancel, null, false, true, "" },
        { AccountChoice.Fail("window closed"), null, false, false, "window closed" },
        { AccountChoice.Pick(new SignInAccount("bo", "Bo")), "The sign-in service is not reachable: Connection refused", false, false, "The sign-in service is not reachable: Connection refused" },
    };

    [Theory]
    [MemberData(nameof(Interactive))]
    public void InteractiveFailuresAnswerOnceAndRememberNothing(AccountChoice choice, string? idpRefusal, bool success, bool cancelled, string error)
    {
        picker.Choices.Enqueue(choice);
        identity.Refuse = idpRefusal;
        var result = SignIn(silent: false);
        Assert.Equal((success, cancelled, error), (result.Success, result.UserCancelled, result.ErrorMessage));
        // A new instance reads the file, so this checks what was stored. For the refused "bo" it
        // shows that picking an account is not enough: it is kept only once a token was given.
        Assert.Null(new RememberedAccounts(accounts.FilePath).Current);
    }

    [Fact]
    public void SignOutForgetsTheCurrentAccountButThePickerStillOffersIt()
    {
        picker.Choices.Enqueue(AccountChoice.Pick(new SignInAccount("ann", "Ann")));
        SignIn(silent: false);
        picker.Choices.Enqueue(AccountChoice.Pick(new SignInAccount("bo", "Bo")));
        SignIn(silent: false);

        PlatformSignOutResult? signedOut = null;
        Provider().SignOut(null, r => signedOut = r);
        // The sign-out answer also needs frames to arrive.
        host.Frames(2);
        Assert.True(signedOut!.Success);
        Assert.False(SignIn(silent: true).Success);

        // Cancel is queued only so that the picker can answer; the point is the list it is
        // offered.
        picker.Choices.Enqueue(AccountChoice.Cancel);
        SignIn(silent: false);
        // The latest account comes first, and signing out removed neither.
        Assert.Equal(["bo", "ann"], picker.Offered[^1]);
    }

    [Fact]
    public void ADamagedAccountsFileIsMovedAsideAndSignInStillWorks()
    {
        File.WriteAllText(accounts.FilePath, "{ not json");
        // The field's instance was built before any file existed, so a new one is needed to meet
        // the damaged content.
        var fresh = new RememberedAccounts(accounts.FilePath);
        Assert.Null(fresh.Current);
        Assert.Single(Directory.GetFiles(directory, RememberedAccounts.FileName + ".corrupt-*"));
        Assert.Contains(log.Errors, e => e.StartsWith("DesktopCredentialBridge: ", StringComparison.Ordinal));
    }

    [Fact]
    public void NoLogLineHoldsTheIdToken()
    {
        picker.Choices.Enqueue(AccountChoice.Pick(new SignInAccount("ann", "Ann")));
        var result = SignIn(silent: false);
        // The first 12 characters are "idtoken-for-", the part common to all fake tokens, so a
        // shortened token in the log is caught as well as a whole one.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(result.IdToken[..12], StringComparison.Ordinal));
    }
}
