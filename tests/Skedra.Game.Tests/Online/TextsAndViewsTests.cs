/*
 * Tests the text lookup and the small views of the online features: labels, the loading view,
 * loaded view templates and floating messages. Labels and messages resolve their keys through
 * ConfigCtrl. The loading view draws on a bound loading screen when there is one and otherwise on
 * the system message panel, which must be created and initialised first. These views are reached
 * through static members, so each test starts with a new fixture and ends by unloading the system
 * message.
 */
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

[Collection(ProcessServices.Name)]
public class TextsAndViewsTests : IDisposable
{
    private readonly OnlineFixture fixture = new();

    /// <summary>
    /// The system message is held in a static, so it is released before the fixture it was created
    /// under.
    /// </summary>
    public void Dispose()
    {
        SystemMessage.UnloadStatic();
        fixture.Dispose();
    }

    /// <summary>
    /// A key without a text comes back as itself, so a missing entry is visible on screen instead
    /// of blank. Matching is case-sensitive: giftCodePrompt is found, GIFTCODEPROMPT is not. Null
    /// gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("PaymentCanceled", "Payment canceled")]
    [InlineData("GoogleLoginAgreementConnector", " and ")]
    [InlineData("LoadingStatusVerifyingLogin", "Preparing resources...")]
    [InlineData("giftCodePrompt", "Enter redeem code:")]
    [InlineData("GIFTCODEPROMPT", "GIFTCODEPROMPT")]
    [InlineData("NoSuchKey", "NoSuchKey")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void TextLookup(string? key, string expected) => Assert.Equal(expected, ConfigCtrl.GetStringByKey(key));

    /// <summary>
    /// Both sorted lists must be equal, so a constant without a text fails as much as a text
    /// without a constant. Adding a key means adding both and raising the count of 34.
    /// </summary>
    [Fact]
    public void EveryKeyConstantIsItsOwnNameAndHasAText()
    {
        var keys = typeof(CustomLanguageKey).GetFields().Select(f => (f.Name, Value: (string)f.GetValue(null)!)).ToArray();
        Assert.Equal(34, ConfigCtrl.Fallbacks.Count);
        Assert.All(keys, k => Assert.Equal(k.Name, k.Value));
        Assert.Equal(ConfigCtrl.Fallbacks.Keys.Order(), keys.Select(k => k.Value).Order());
    }

    /// <summary>
    /// The object stays inactive until it is configured, so that whatever the component does on
    /// activation sees the key and flags the test set.
    /// </summary>
    private TextSet TextSetOn(Action<TextSet>? configure = null)
    {
        var obj = new SceneObject("Label");
        obj.SetActive(false);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Text>();
        var set = obj.AddComponent<TextSet>();
        configure?.Invoke(set);
        obj.SetActive(true);
        return set;
    }

    /// <summary>
    /// A label that follows a key keeps a refresh callback so it can be looked up again; a literal
    /// one has none. Later SetText calls replace the earlier form: key plus suffix, format with
    /// arguments, then raw text.
    /// </summary>
    [Fact]
    public void TextSetShowsTheLastFormItWasGiven()
    {
        var literal = TextSetOn(s => { s.StrKey = "PaymentCanceled"; s.UseKey = false; });
        Assert.Equal("PaymentCanceled", literal.text!.Value);
        Assert.Null(literal.RefreshCallback);

        var keyed = TextSetOn(s => s.StrKey = "PaymentCanceled");
        Assert.Equal("Payment canceled", keyed.text!.Value);
        Assert.NotNull(keyed.RefreshCallback);

        keyed.SetText("GiftCodeSuccessPrefix", "100 coins");
        Assert.Equal("Redeemed successfully: 100 coins", keyed.text.Value);
        keyed.SetText("Level {0} of {1}", ["3", "9"]);
        Assert.Equal("Level 3 of 9", keyed.text.Value);
        keyed.SetText("<b>raw</b>", false);
        Assert.Equal("<b>raw</b>", keyed.text.Value);
    }

    /// <summary>
    /// Without a Text component there is nothing to measure, so the request stays set. Once one
    /// exists, the width is applied to the rect and the flag is cleared.
    /// </summary>
    [Fact]
    public void PreferredWidthWaitsForTheTextElement()
    {
        var set = new SceneObject("Bare").AddComponent<TextSet>();
        set.SetPreferredWidth();
        Assert.True(set.setPreferredWidth);

        var sized = TextSetOn(s => { s.StrKey = "GoogleLoginDescription"; s.setPreferredWidth = true; });
        Assert.False(sized.setPreferredWidth);
        Assert.Equal(sized.text!.PreferredWidth, sized.GetComponent<RectTransform>()!.SizeDelta.X);
    }

    /// <summary>
    /// No loading screen is bound here, so the view writes to the system panel, with percentage and
    /// status on separate lines.
    /// </summary>
    [Fact]
    public void LoadingViewOnTheSystemPanel()
    {
        SystemMessage.Create().Init();
        LoadingView.OpenView();
        LoadingView.Instance!.SetProgress(0.34f);
        LoadingView.Instance.SetStatusText("Signing in");
        Assert.True(SystemMessage.Instance!.IsLoadingPanelShown);
        Assert.Equal("Preparing resources... 34%\nSigning in", SystemMessage.Instance.LoadingText);

        // Opening again keeps the one view, back at 0 with no status.
        var first = LoadingView.Instance;
        LoadingView.OpenView();
        Assert.Same(first, LoadingView.Instance);
        Assert.Equal((0f, ""), (first.progress, first.statusText));
        Assert.Equal("Preparing resources... 0%", SystemMessage.Instance.LoadingText);

        LoadingView.CloseView();
        Assert.Null(LoadingView.Instance);
        Assert.False(SystemMessage.Instance.IsLoadingPanelShown);
    }

    /// <summary>
    /// 12.5 goes down to 12 and 13.5 up to 14, each to the even neighbour. Values outside 0 to 1
    /// are clamped first, so 1.7 shows 100%.
    /// </summary>
    [Theory]
    [InlineData(0.86f, "86%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(1.7f, "100%")]
    [InlineData(-1f, "0%")]
    public void PercentRoundsHalfToEvenAndClamps(float progress, string percent)
    {
        // The empty title also checks the fallback, since the message still begins with the
        // default wording.
        var view = new LoadingViewProxy { title = "" };
        view.SetProgress(progress);
        Assert.Equal("Preparing resources... " + percent, view.PanelMessage());
    }

    /// <summary>
    /// The bound screen takes the progress as a number, so its message has no percentage, and a
    /// status replaces the title instead of following it.
    /// </summary>
    [Fact]
    public void LoadingViewOnTheBoundScreenAndUnbindingAnotherLeavesIt()
    {
        var screen = LoadingGraphics.Create();
        var other = LoadingGraphics.Create();
        LoadingView.BindSceneGraphics(screen);
        LoadingView.OpenView();
        LoadingView.Instance!.SetProgress(0.5f);
        Assert.Equal((0.5f, "Preparing resources..."), (screen.TargetProgress, screen.Message));
        LoadingView.Instance.SetStatusText("Entering game...");
        Assert.Equal("Entering game...", screen.Message);

        // Unbinding works only for the screen that is bound, so one screen going away cannot
        // detach another.
        LoadingView.UnbindSceneGraphics(other);
        Assert.Same(screen, LoadingView.SceneLoadingGraphics);
        LoadingView.CloseView();
        Assert.False(screen.IsVisible);
        LoadingView.UnbindSceneGraphics(screen);
        Assert.Null(LoadingView.SceneLoadingGraphics);
    }

    /// <summary>
    /// The name is what follows the last slash. When nothing follows it, the whole path is
    /// returned, so the lookup never gets an empty name from a non-empty path.
    /// </summary>
    [Theory]
    [InlineData("UI/Common/GiftCode", "GiftCode")]
    [InlineData("GiftCode", "GiftCode")]
    [InlineData("UI/Common/", "UI/Common/")]
    [InlineData("", "")]
    public void ResourceNames(string path, string name) => Assert.Equal(name, ViewManager.ExtractResourceName(path));

    /// <summary>
    /// The first template is registered under its short name and found through the longer path. The
    /// second has no Canvas and must still load although no sorting order can be set. A missing
    /// view gives null and an error that names the path.
    /// </summary>
    [Fact]
    public void ViewsLoadByPathOrByNameAndTakeTheSortingOrder()
    {
        fixture.Host.Templates.Register("GiftCode", obj => obj.AddComponent<Canvas>());
        fixture.Host.Templates.Register("UI/Common/", obj => obj.AddComponent<RectTransform>());

        var view = ViewManager.LoadViewObj("UI/Common/GiftCode", 120);
        Assert.NotNull(view);
        Assert.Equal((true, 120), (view!.GetComponent<Canvas>()!.OverrideSorting, view.GetComponent<Canvas>()!.SortingOrder));
        Assert.NotNull(ViewManager.LoadViewObj("UI/Common/", 1));
        Assert.Null(ViewManager.LoadViewObj("UI/Missing/Nothing", 1));
        Assert.Contains(fixture.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("UI/Missing/Nothing", StringComparison.Ordinal));

        ViewManager.CloseView(view);
        // The closed view is checked after a frame has run, which gives the destruction time to
        // take effect.
        fixture.Host.Frame(0.02f);
        Assert.True(view.IsDestroyed);
    }

    [Fact]
    public void FloatingTextsShowPlainTextForTwoAndAHalfSeconds()
    {
        SystemMessage.Create().Init();
        TopLayerView.FloatingTextRaw("");
        Assert.False(SystemMessage.Instance!.IsMessageShown);

        TopLayerView.FloatingText("PaymentCanceled");
        Assert.Equal("Payment canceled", SystemMessage.Instance.MessageText);
        // 140 frames at 1/60 second are about 2.33 seconds, still fully opaque. Another 60 bring
        // it to about 3.33, by which time fading must have begun.
        fixture.Host.Frames(140, 1f / 60f);
        Assert.Equal(1f, SystemMessage.Instance.MessageAlpha);
        fixture.Host.Frames(60, 1f / 60f);
        Assert.True(SystemMessage.Instance.MessageAlpha < 1f);

        TopLayerView.FloatingTextRaw("<color=red>Code expired</color>");
        // Rich text is off, so tags in a message show as typed characters and do not style it.
        Assert.False(SystemMessage.Instance.MessagePanel.GetComponentInChildren<Text>()!.RichText);
    }

    [Fact]
    public void ClickBeforeTheAudioControllerHasClipsPlaysNothing()
    {
        AudioManager.PlayClip(OnlineAudioType.CommonClick);
        Assert.DoesNotContain(fixture.LogLines, l => l.Level == LogLevel.Error);
    }
}
