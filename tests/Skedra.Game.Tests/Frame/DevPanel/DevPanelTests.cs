/*
 * Drives the dev panel with simulated presses and stepped time. NewPanel links the settings,
 * creates the panel and steps the host once; the tests then press and release the toggle or raise
 * a button and read what is shown. Level jumps end in GameController.LoadScene, a static delegate
 * that tests replace with a list. Dispose puts that delegate and the enabler's static state back
 * before the fixture goes.
 */
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Flow;
using Skedra.Game.Frame.DevPanel;
using Skedra.Game.Frame.UI;
using Skedra.Game.Pages;
using Skedra.Game.Tests.Frame.UI;
using Skedra.Game.Tests.Pages;
using DevPanelComponent = Skedra.Game.Frame.DevPanel.DevPanel;

namespace Skedra.Game.Tests.Frame.DevPanel;

public class DevPanelTests : IDisposable
{
    private readonly PagesFixture f = new();

    public void Dispose()
    {
        DevPanelEnabler.UnloadStatic();
        DevPanelEnabler.ForceEnabled = false;
        // A test may have swapped in its own list. The lambda looks up the current host when it is
        // called, so it also works for hosts created later.
        GameController.LoadScene = name => EngineHost.Current.Scenes.LoadScene(name);
        f.Dispose();
    }

    private DevPanelComponent NewPanel(bool enabled)
    {
        // Must come before the panel is created, because the linked settings decide whether its
        // object stays active.
        DevPanelEnabler.LinkSettings(new DevPanelSettings { isEnabled = enabled });
        var panel = DevPanelComponent.Create(new SceneObject("UI").Transform);
        f.Host.Step(0.05f);
        return panel;
    }

    [Fact]
    public void ShippedSettingsKeepThePanelAwayAndTheSwitchBringsItBack()
    {
        // Reads the real content file, so enabling the panel there makes this test fail.
        var shipped = DevPanelSettings.Load(Path.Combine(Skedra.Game.Content.ContentPaths.Root!, "dev-panel.json"));
        Assert.False(shipped.isEnabled);
        Assert.False(NewPanel(enabled: false).SceneObject.ActiveSelf);

        DevPanelEnabler.UnloadStatic();
        DevPanelEnabler.ForceEnabled = true;
        DevPanelEnabler.LinkSettings(new DevPanelSettings());
        Assert.True(DevPanelEnabler.IsActive);
    }

    [Fact]
    public void AShortPressOpensTheButtonsPoppingInOneAfterAnother()
    {
        var panel = NewPanel(enabled: true);
        panel.OnTogglePressedForTest();
        // A hold of 0.2 s still counts as a short press, while the 1.2 s used in the next test
        // counts as a long one.
        f.Host.Step(0.2f);
        panel.OnToggleReleasedForTest();
        Assert.True(panel.IsButtonsDisplayed);
        f.Host.Step(0.1f);
        // Taken partway through the animation: each button starts a little after the one before,
        // so the scales fall along the row. The last comparison allows equality because the third
        // and fourth may both still be waiting.
        var scales = panel.buttonsContainer!.Transform.Children.Where(c => c.SceneObject.GetComponent<Button>() != null).Select(c => c.LocalScale.X).ToArray();
        Assert.Equal(4, scales.Length);
        Assert.True(scales[0] > scales[1] && scales[1] > scales[2] && scales[2] >= scales[3], string.Join(", ", scales));
        f.Host.Step(0.5f);
        Assert.All(panel.buttonsContainer.Transform.Children.Where(c => c.SceneObject.GetComponent<Button>() != null), c => Assert.Equal(1f, c.LocalScale.X, 3));

        panel.OnTogglePressedForTest();
        panel.OnToggleReleasedForTest();
        Assert.False(panel.IsButtonsDisplayed);
    }

    [Fact]
    public void AHoldHidesTheToggleWhichThenTakesNoPressesUntilHeldAgain()
    {
        var panel = NewPanel(enabled: true);
        panel.OnTogglePressedForTest();
        f.Host.Step(1.2f);
        panel.OnToggleReleasedForTest();
        Assert.Equal(0f, panel.toggleCanvasGroup!.Alpha);
        Assert.False(panel.IsButtonsDisplayed);

        // The hidden toggle still receives input but ignores a short press. Only another long hold
        // brings its alpha back to 1, and neither hold opens the buttons.
        panel.OnTogglePressedForTest();
        panel.OnToggleReleasedForTest();
        Assert.False(panel.IsButtonsDisplayed);

        panel.OnTogglePressedForTest();
        f.Host.Step(1.2f);
        panel.OnToggleReleasedForTest();
        Assert.Equal(1f, panel.toggleCanvasGroup.Alpha);
        Assert.False(panel.IsButtonsDisplayed);
    }

    /// <summary>
    /// The rows give the starting level, the step and the expected level. Stepping back from 0
    /// stays at 0 instead of reaching -1, and the game scene is reloaded in that case too.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(4, -1, 3)]
    public void PreviousAndNextMoveTheLevelAndReloadTheGame(int from, int step, int expected)
    {
        var loads = new List<string>();
        GameController.LoadScene = loads.Add;
        ActiveSession.Current.SetLevelIndex(from);

        DevPanelGameButtons.Jump(step);
        f.Host.Step(1f);

        Assert.Equal(expected, ActiveSession.Current.DisplayLevelIndex);
        Assert.Equal(new[] { GameConsts.SCENE_GAME }, loads);
    }

    [Fact]
    public void TheGameScreensPanelNextButtonMovesTheLevel()
    {
        // Linked before BuildGame, since the page creates its own panel and does not go through
        // NewPanel.
        DevPanelEnabler.LinkSettings(new DevPanelSettings { isEnabled = true });
        var loads = new List<string>();
        GameController.LoadScene = loads.Add;
        ActiveSession.Current.SetLevelIndex(2);
        GamePages.BuildGame();
        f.Host.Step(0.05f);
        var panel = SceneObject.FindFirstObjectOfType<DevPanelComponent>()!;

        panel.ActionButtons[1].OnClick.Raise();
        f.Host.Step(1f);

        Assert.Equal(3, ActiveSession.Current.DisplayLevelIndex);
        Assert.Equal(new[] { GameConsts.SCENE_GAME }, loads);
    }
}
