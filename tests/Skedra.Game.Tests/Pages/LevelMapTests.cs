/*
 * Checks the menu's level map, its pulsing marker and the level label of the game page. MapAt puts
 * the session at a level and builds a small map, whose markers number the levels upwards from that
 * one. Only the marker of the session's level is current: it is drawn larger, pulses with the
 * host's frames and starts the level when clicked. Level indexes count from zero while the texts
 * count from one.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame.UI;
using Skedra.Game.Pages;
using Skedra.Game.Tests.Frame.UI;

namespace Skedra.Game.Tests.Pages;

public class LevelMapTests : IDisposable
{
    private readonly PagesFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a map with anchors 200 units apart. The marker templates and the session's level must
    /// be set before Init, which fills in the markers: index 6 with three anchors reads 7, 8, 9.
    /// </summary>
    private StaticMapPanel MapAt(int displayLevelIndex, int anchors)
    {
        MapLevelBehavior.RegisterTemplates(f.Host.Templates);
        ActiveSession.Current.SetLevelIndex(displayLevelIndex);
        var root = global::Skedra.Game.Frame.UiFactory.PageObject(new SceneObject("UI").Transform, "Menu", 0);
        var positions = Enumerable.Range(0, anchors).Select(i => new Vector2(0f, i * 200f)).ToArray();
        var map = StaticMapPanel.Create(root, "Map", positions);
        map.Init();
        return map;
    }

    [Fact]
    public void ThreeAnchorsAtLevelSevenReadSevenEightNineAndOnlyTheFirstPulses()
    {
        var map = MapAt(6, 3);

        Assert.Equal(new[] { "7", "8", "9" }, map.Markers.Select(m => m.LevelNumber!.Value));
        Assert.Equal(new[] { true, false, false }, map.Markers.Select(m => m.IsCurrent));
        Assert.Equal(1.2f, map.Markers[0].Transform.LocalScale.X, 3);
        Assert.Equal(1f, map.Markers[1].Transform.LocalScale.X, 3);
        Assert.Equal("LEVEL 7", map.PlayButtonText!.Value);

        // Thirty frames at 1/60 second cover half a second, the rising half of the pulse. Scales
        // are rounded to two decimals, so the count of different values shows a gradual swell and
        // not a jump.
        var seen = new HashSet<float>();
        for (var i = 0; i < 30; i++)
        {
            f.Host.Frame(1f / 60f);
            seen.Add(MathF.Round(map.Markers[0].Transform.LocalScale.X, 2));
            Assert.Equal(1f, map.Markers[1].Transform.LocalScale.X, 3);
        }
        Assert.True(seen.Count > 5, "the current marker should swell over half a second");
        // The current marker's base scale of 1.2 is multiplied by a pulse of 1 to 1.2, so the top
        // is 1.2 x 1.2 = 1.44.
        Assert.All(seen, s => Assert.InRange(s, 1.2f - 1e-3f, 1.44f + 1e-3f));
    }

    [Fact]
    public void HardLevelsGetTheirOwnMarkerAndLabelAndNumbersPastTheEndStillGetAStyling()
    {
        // Index 7 is level 8, a hard one, so its marker carries a flame and the tag is shown.
        // Index 2 below is a normal level, where the tag stays hidden.
        var map = MapAt(7, 3);

        Assert.NotNull(map.Markers[0].SceneObject.Transform.Find("Flame"));
        Assert.Equal(new[] { "8", "9", "10" }, map.Markers.Select(m => m.LevelNumber!.Value));
        Assert.Equal("HARD", map.LevelTypeText!.Value);
        Assert.True(map.LevelTypeTag!.ActiveSelf);

        var normal = MapAt(2, 1);
        Assert.False(normal.LevelTypeTag!.ActiveSelf);
    }

    [Fact]
    public void OnlyTheCurrentMarkerStartsTheLevel()
    {
        var map = MapAt(6, 3);

        // A click on a later level is ignored, while the current marker and the play button both
        // lead to the same Play call.
        map.Markers[1].OnButtonClicked();
        Assert.Empty(f.Flow.Calls);
        map.Markers[0].OnButtonClicked();
        map.OnPlayButtonClicked();
        Assert.Equal(new[] { "Play", "Play" }, f.Flow.Calls);
    }

    [Fact]
    public void TheMarkerPulseSwingsOncePerSecondBetweenItsBounds()
    {
        var marker = new SceneObject("m").AddComponent<MapLevelBehavior>();
        // The pulse rises from 1 to its peak at half a second and is back at 1 after a full one;
        // at a quarter it is halfway, at 1.1.
        Assert.Equal(1f, marker.PulseAt(0f), 4);
        Assert.Equal(1.1f, marker.PulseAt(0.25f), 4);
        Assert.Equal(1.2f, marker.PulseAt(0.5f), 4);
        Assert.Equal(1f, marker.PulseAt(1f), 4);
    }

    [Theory]
    [InlineData(LevelType.Normal, false)]
    [InlineData(LevelType.Hard, true)]
    public void TheGamePageLabelShowsTheTypeIconOnlyWhenTheTypeHasOne(LevelType type, bool withIcon)
    {
        var root = global::Skedra.Game.Frame.UiFactory.PageObject(new SceneObject("UI").Transform, "Game", 0);
        var panel = LevelPanel.Create(root, "Level");
        panel.Init(4, type);

        Assert.Equal("LEVEL 5", panel.LevelText!.Value);
        Assert.Equal(withIcon, panel.Icon != null);
        // A type without an icon hides the holder too, leaving the text centred and white.
        Assert.Equal(withIcon, panel.IconHolder!.SceneObject.ActiveSelf);
        if (withIcon)
        {
            Assert.True(panel.LevelText.RectTransform.AnchoredPosition.X > 0f, "the text moves right to make room for the icon");
            Assert.Equal(new Color(1f, 0.35f, 0.35f), panel.LevelText.Color);
        }
        else
        {
            Assert.Equal(Vector2.Zero, panel.LevelText.RectTransform.AnchoredPosition);
            Assert.Equal(Color.White, panel.LevelText.Color);
        }
    }
}
