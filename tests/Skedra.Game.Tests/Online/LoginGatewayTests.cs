/*
 * Drives the login screen through its public methods and reads back its state: the agreement line,
 * the sign-in button, stored consent and the document popup. Bundles go through the normalizer
 * before the gateway gets them, and must be set before Show. The sign-in callback only raises a
 * counter, so a test can tell whether a tap got through. The gateway is reached through
 * EnsureInstance, and each test builds its own on a new fixture.
 */
using System.Text.Json;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

[Collection(ProcessServices.Name)]
public class LoginGatewayTests : IDisposable
{
    private readonly OnlineFixture fixture = new();
    private readonly LoginGateway gateway;
    private int signIns;

    public LoginGatewayTests()
    {
        // Field initializers run before this body, so the fixture's engine host already exists
        // when these objects are created.
        SystemMessage.Create().Init();
        gateway = LoginGateway.EnsureInstance()!;
    }

    public void Dispose() => fixture.Dispose();

    private static LoginLegalBundleResponseData Bundle(string json) =>
        LegalBundleNormalizer.Normalize(JsonSerializer.Deserialize<LoginLegalBundleResponseData>(json)!);

    /// <summary>
    /// Sets the bundle first, then shows the screen and runs two frames before the caller reads
    /// positions or state.
    /// </summary>
    private void Show(string json)
    {
        gateway.SetLegalBundle(Bundle(json));
        gateway.Show(() => signIns++, "");
        fixture.Host.Frames(2);
    }

    /// <summary>
    /// Lists the descendants depth first, a parent before its children, without the starting
    /// transform itself.
    /// </summary>
    private static IEnumerable<Skedra.Engine.Transform> Below(Skedra.Engine.Transform t) => t.Children.SelectMany(c => Below(c).Prepend(c));

    [Fact]
    public void TheAgreementLineSpacesItsWordsEvenly()
    {
        Show("{\"policy_set_id\":\"s\",\"documents\":[{\"document_type\":\"terms_of_service\"},{\"document_type\":\"privacy_policy\"}]}");
        // The search starts at the topmost ancestor, so the row is found wherever it hangs in the
        // gateway's tree.
        var root = gateway.Transform;
        while (root.Parent != null) root = root.Parent;
        var row = Below(root).First(t => t.SceneObject.Name == "AgreementRow");
        float Centre(string name) => Skedra.Game.Frame.UiFactory.RectOf(row.Find(name)!.SceneObject).AnchoredPosition.X;
        // A piece carries its text either on its own object or on a child named "Text", so both
        // places are tried.
        Skedra.Engine.UI.Text Words(string name) => row.Find(name)!.SceneObject.GetComponent<Skedra.Engine.UI.Text>() ?? row.Find(name + "/Text")!.SceneObject.GetComponent<Skedra.Engine.UI.Text>()!;
        // The drawn extent of each piece: its words are centred on the piece.
        var pieces = new[] { "AgreementPrefix", "TermsLink", "AgreementConnector", "PrivacyLink" }
            .Select(n => (Name: n, Left: Centre(n) - Words(n).PreferredWidth / 2f, Right: Centre(n) + Words(n).PreferredWidth / 2f)).ToList();
        // Each gap runs from the right edge of one piece to the left edge of the next. A piece
        // centred at 100 with words 40 wide spans 80 to 120, so a neighbour starting at 130 leaves
        // a gap of 10.
        var gaps = pieces.Zip(pieces.Skip(1), (a, b) => (Between: a.Name + "|" + b.Name, Gap: b.Left - a.Right)).ToList();
        foreach (var (between, gap) in gaps)
        {
            Assert.True(gap > 4f, $"{between}: the words touch ({gap})");
            Assert.True(Math.Abs(gap - gaps[0].Gap) <= 1f, $"{between}: gap {gap}, the first is {gaps[0].Gap}");
        }
        // The spacing has to come from the layout, not from blanks at the ends of the words.
        Assert.DoesNotContain(pieces, p => Words(p.Name).Value != Words(p.Name).Value.Trim());
    }

    [Fact]
    public void WithoutDocumentsTheButtonStaysOffAndSaysWhy()
    {
        // With no bundle and the allow flag at its default, the tap must be ignored as well as the
        // button shown as disabled.
        gateway.SetLegalBundle(null);
        gateway.Show(() => signIns++, "");
        Assert.False(gateway.IsAgreementRowShown);
        Assert.False(gateway.IsSignInEnabled);
        Assert.Equal("Unable to load the required information. Please try again.", gateway.StatusText);
        gateway.TapSignIn();
        Assert.Equal(0, signIns);

        // The flag is set before the second Show. The same missing bundle then lets one tap
        // through, which also marks the gateway busy.
        gateway.allowLoginWhenNoLegalDocument = true;
        gateway.Show(() => signIns++, "");
        gateway.TapSignIn();
        Assert.Equal((1, true, "Opening Google sign-in..."), (signIns, gateway.IsBusy, gateway.StatusText));
    }

    [Fact]
    public void NoCheckBoxRequiredLetsThePlayerThroughWithoutConsent()
    {
        // The requirement is switched off both on the gateway and in the bundle. Signing in this
        // way must not record a consent the player never gave.
        gateway.requireAgreementCheckbox = false;
        Show("{\"policy_set_id\":\"s\",\"require_checkbox\":false,\"documents\":[{\"document_type\":\"terms_of_service\"}]}");
        gateway.TapSignIn();
        Assert.Equal(1, signIns);
        Assert.False(LoginLegalConsentStore.IsAccepted(gateway.LegalBundle));
    }

    [Fact]
    public void APrivacyOnlyBundleOpensThePrivacyPolicyFromBothLinks()
    {
        Show("{\"documents\":[{\"document_type\":\"PRIVACY_POLICY\",\"title\":\"<b>Our</b> &amp; your privacy\",\"version\":\"2\",\"effective_at\":\"2026-12-01\"," +
             "\"blocks\":[{\"type\":\"heading\",\"level\":1,\"text\":\"Data\"},{\"type\":\"list\",\"ordered\":true,\"items\":[{\"text\":\"a\"},{\"text\":\"b\"}]}]}]}");
        // The type matches in capitals too, and the missing terms fall back to the very same
        // document object.
        Assert.Same(gateway.TermsDocument, gateway.PrivacyDocument);

        gateway.OpenDocument(gateway.TermsDocument);
        Assert.True(gateway.IsPopupOpen);
        Assert.Equal(("Our & your privacy", "v2 | 2026-12-01"), (gateway.PopupTitle, gateway.PopupMeta));
        Assert.Equal(["Data", "1. a", "2. b"], gateway.RenderedPieces.Select(t => t.Value));
        // The renderer gives a level 1 heading size 28; the popup draws it at twice that.
        Assert.Equal(56f, gateway.RenderedPieces[0].FontSize);

        // Showing the login screen again closes a popup that was left open.
        gateway.Show(() => signIns++, "");
        Assert.False(gateway.IsPopupOpen);
    }

    [Fact]
    public void TickingStoresConsentAtOnceAndUntickingWithdrawsIt()
    {
        Show("{\"policy_set_id\":\"set-9\",\"documents\":[{\"document_type\":\"terms_of_service\"},{\"document_type\":\"privacy_policy\"}]}");
        gateway.TapAgreement();
        Assert.True(LoginLegalConsentStore.IsAccepted(gateway.LegalBundle));
        gateway.TapAgreement();
        Assert.False(LoginLegalConsentStore.IsAccepted(gateway.LegalBundle));

        // The second tap left the box unticked, so a tap that got through while busy would turn it
        // on.
        gateway.SetBusy(true);
        gateway.TapAgreement();
        Assert.False(gateway.AgreementAccepted);
    }

    [Fact]
    public void ADocumentShownFromSettingsClosesWithoutLeavingTheLoginScreenUp()
    {
        // Show is not called here, so the document opens with no login screen behind it and
        // closing it must leave nothing visible.
        gateway.SetLegalBundle(Bundle("{\"documents\":[{\"document_type\":\"terms_of_service\",\"raw_text\":\"Hello\"}]}"));
        gateway.ShowDocument(gateway.TermsDocument);
        Assert.True(gateway.IsPopupOpen);
        Assert.Equal(["Hello"], gateway.RenderedPieces.Select(t => t.Value));
        gateway.ClosePopup();
        Assert.False(gateway.IsVisible);

        // Now the login screen is up first, and closing the document must return to it.
        gateway.Show(() => signIns++, "");
        gateway.ShowDocument(gateway.TermsDocument);
        gateway.ClosePopup();
        Assert.True(gateway.IsVisible);
    }
}
