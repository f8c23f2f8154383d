/*
 * Checks the layout of the menu, the header and the board at several portrait sizes. Two helpers
 * do the set-up: MenuRects builds the menu and returns its rectangles, and InGameScene loads the
 * real game scene and runs a reader on it. Both can resize the screen partway, so a test can
 * compare a picture started at a size with one resized to it. Each run gets its own fixture, and
 * the board's statics are reset around every game scene because they outlive it.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Tests.Board;
using Skedra.Game.Tests.Board.Play;
using Skedra.Game.Frame.UI;
using Skedra.Game.Pages;
using Skedra.Game.Tests.Frame.UI;

namespace Skedra.Game.Tests.Pages;

/// <summary>How the pages sit on screens of the sizes the window allows (portrait 9:21 to 3:4), at start and after a resize.</summary>
public class PageLayoutTests
{
    /// <summary>Screen sizes of the game's picture: phones, a tall phone, and the 3:4 picture of wide windows.</summary>
    public static readonly TheoryData<int, int> Sizes = new() { { 540, 960 }, { 720, 1280 }, { 400, 700 }, { 600, 800 }, { 450, 600 }, { 540, 1260 } };

    /// <summary>
    /// Returns the screen rectangle of each menu element, keyed by its path below the page. Where
    /// siblings share a name the first one stands for them. The dictionary is filled before the
    /// fixture is disposed on return.
    /// </summary>
    private static Dictionary<string, Rect> MenuRects(int width, int height, (int W, int H)? resizedTo)
    {
        using var f = new PagesFixture();
        f.Host.Screen.Resize(width, height);
        GamePages.BuildMenu();
        UIController.ShowPage<UIMainMenu>();
        f.Host.Step(0.2f);
        if (resizedTo is { } size) f.Host.Screen.Resize(size.W, size.H);
        // Both ways run 0.2 + 0.8 seconds in all, so an animation is at the same point whether or
        // not the screen was resized in between.
        f.Host.Step(0.8f);
        var page = UIController.GetPage<UIMainMenu>()!;
        return page.SceneObject.GetComponentsInChildren<RectTransform>()
            .GroupBy(r => Path(r.Transform, page.Transform))
            .ToDictionary(g => g.Key, g => g.First().ScreenRect);
    }

    /// <summary>
    /// Builds the key by climbing to the page, or to the top if the page is not met, giving names
    /// joined by slashes from the root down.
    /// </summary>
    private static string Path(Transform t, Transform root) => t == root || t.Parent == null ? t.SceneObject.Name : Path(t.Parent, root) + "/" + t.SceneObject.Name;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void AMenuResizedAtRunTimeIsLaidOutAsOneStartedAtThatSize(int width, int height)
    {
        var started = MenuRects(width, height, resizedTo: null);
        var resized = MenuRects(540, 960, resizedTo: (width, height));
        // Comparing the sets of paths first also makes sure that the lookup in the loop finds
        // every key.
        Assert.Equal(started.Keys.Order(), resized.Keys.Order());
        foreach (var (path, rect) in started)
        {
            var other = resized[path];
            // Allows half a pixel, which leaves room for rounding in the layout.
            Assert.True(MathF.Abs(rect.X - other.X) < 0.5f && MathF.Abs(rect.Y - other.Y) < 0.5f && MathF.Abs(rect.Width - other.Width) < 0.5f,
                $"{path} at {width}x{height}: {rect} started there, {other} after a resize");
        }
    }

    /// <summary>Plays the game scene of a level on a screen of that size (resized to another when asked) and reads something off it.</summary>
    private static T InGameScene<T>(int width, int height, int levelIndex, (int W, int H)? resizedTo, Func<PagesFixture, T> read)
    {
        // Cleared before as well as after, so that state left by an earlier test cannot reach this
        // scene.
        BoardHarness.ResetStatics();
        using var f = new PagesFixture();
        try
        {
            GameController.ResetStatic();
            // The level data must be in place before the scene loads, as the session takes its
            // levels from it.
            GameData.Data = new GameData { Board = ShippedContent.Value };
            ActiveSession.Levels = GameData.Data.LevelDatabase;
            GameScenes.Register(f.Host);
            f.Host.Screen.Resize(width, height);
            ActiveSession.Current.SetLevelIndex(levelIndex);
            f.Host.Scenes.LoadSceneImmediate(GameConsts.SCENE_GAME);
            f.Host.Step(0.2f);
            if (resizedTo is { } size) f.Host.Screen.Resize(size.W, size.H);
            f.Host.Step(0.3f);
            // The reader runs while the scene is alive. What it returns must be plain values,
            // since the clean-up below and the fixture's disposal follow at once.
            return read(f);
        }
        finally
        {
            GamePages.UnloadStatic();
            GameController.ResetStatic();
            GameData.Data = null;
            BoardHarness.ResetStatics();
        }
    }

    /// <summary>
    /// Level index 0 is used throughout, so a difference in camera position can only come from the
    /// screen's shape or the resize.
    /// </summary>
    private static Vector3 CameraOverLevelOne(int width, int height, (int W, int H)? resizedTo)
        => InGameScene(width, height, 0, resizedTo, _ => Camera.Main!.Transform.Position);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheBoardIsFramedAgainWhenTheWindowChangesShape(int width, int height)
    {
        var started = CameraOverLevelOne(width, height, resizedTo: null);
        var resized = CameraOverLevelOne(540, 960, resizedTo: (width, height));
        Assert.True(Vector3.Distance(started, resized) < 1e-3f, $"camera at {started} started at {width}x{height}, at {resized} after a resize");
    }

    /// <summary>The level label, hard-level flame included, never runs into the settings button or the coins, even while a landing coin swells the coin icon.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(400, 700)]
    [InlineData(450, 600)]
    [InlineData(540, 1260)]
    public void TheHeaderNeverOverlaps(int width, int height)
    {
        // The label's length grows with the index: 0 reads LEVEL 1 and 9999 reads LEVEL 10000, the
        // widest normal label here. The two hard levels add the flame to numbers of two and three
        // digits.
        foreach (var (levelIndex, type) in new[] { (0, LevelType.Normal), (19, LevelType.Hard), (141, LevelType.Hard), (9999, LevelType.Normal) })
        {
            using var f = new PagesFixture();
            f.Host.Screen.Resize(width, height);
            ActiveSession.Current.SetLevelIndex(levelIndex);
            // The session is told the level's type directly and before the pages are built, so no
            // board has to be loaded for the header.
            ActiveSession.Current.OnLevelStarted(new LevelData { Type = type });
            GamePages.BuildGame();
            UIController.ShowPage<UIGame>();
            f.Host.Step(1f);
            var page = UIController.GetPage<UIGame>()!;
            var label = page.LevelPanel!.DrawnCanvasRect;
            var settings = page.SettingsButton!.GetComponent<RectTransform>()!.CanvasRect;
            var icon = page.CoinsPanel!.Icon!.CanvasRect;
            // Widens the icon about its centre to the pulse's peak, and only sideways, where the
            // label lies. If the pulse were 1.5, an icon 40 wide centred on 100 would reach from
            // 70 to 130.
            var swollen = new Rect(icon.Center.X - icon.Width * UIGame.COIN_PULSE / 2f, icon.Y, icon.Width * UIGame.COIN_PULSE, icon.Height);
            var coins = page.CoinsPanel.GetComponent<RectTransform>()!.CanvasRect;
            var what = $"LEVEL {levelIndex + 1} ({type}) at {width}x{height}: label {label}";
            Assert.False(label.Overlaps(settings), $"{what} runs into the settings button {settings}");
            Assert.False(label.Overlaps(swollen) || label.Overlaps(coins), $"{what} runs into the coins {coins}, icon swelling to {swollen}");
            // Shrinking the label would satisfy the overlap checks at any size, so this sets a
            // floor at half its natural width.
            Assert.True(label.Width > 0.5f * page.LevelPanel.ContentWidth, $"{what} was squeezed to less than half its size");
        }
    }

    /// <summary>
    /// The board sits between the header and the bottom strip, never under either, and fills that band: as wide
    /// as the screen allows or as tall as the band, whichever limits it first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheBoardFillsTheBandBetweenTheHeaderAndTheBottomStrip(int width, int height)
    {
        foreach (var levelIndex in new[] { 0, 24 })
        {
            // The reader returns its findings as text and the check is made afterwards, once the
            // scene has been torn down.
            var (what, fault) = InGameScene(width, height, levelIndex, resizedTo: null, _ =>
            {
                var (top, bottom) = UIController.GetPage<UIGame>()!.ReservedBands();
                var bounds = LevelController.LevelRepresentation!.LevelBounds;
                var camera = Camera.Main!;
                // Four corners of the level's box are projected: the lower left edge and the upper
                // right edge, each at both ends in depth. Their screen extremes serve as the
                // board's outline.
                var corners = new[] { bounds.Min, bounds.Max, new Vector3(bounds.Min.X, bounds.Min.Y, bounds.Max.Z), new Vector3(bounds.Max.X, bounds.Max.Y, bounds.Min.Z) }
                    .Select(c => camera.WorldToScreenPoint(c)).ToList();
                float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
                var what = $"level {levelIndex + 1} at {width}x{height}: board x {minX:F0}..{maxX:F0}, y {minY:F0}..{maxY:F0}";
                // The reserved bands are fractions of the height: with 0.15 at the top and 0.1 at
                // the bottom, 960 pixels leave a band of 720.
                var band = (1f - top - bottom) * height;
                string? fault = null;
                // Screen y grows upwards, so the bottom strip is at low values and the header at
                // high ones. The first fault found is the one reported, with one pixel of slack at
                // the edges. The board counts as too small only when it falls short of 65 percent
                // both ways, since one dimension is enough to limit it: on a 540 wide screen, 351
                // pixels of width will do.
                if (minY < bottom * height - 1f) fault = $"reaches into the bottom strip (up to {bottom * height:F0})";
                else if (maxY > (1f - top) * height + 1f) fault = $"reaches under the header (from {(1f - top) * height:F0})";
                else if (minX < -1f || maxX > width + 1f) fault = "is cut at the sides";
                else if (maxX - minX < 0.65f * width && maxY - minY < 0.65f * band) fault = $"leaves the band ({band:F0} px) mostly empty";
                return (what, fault);
            });
            Assert.True(fault == null, $"{what} {fault}");
        }
    }
}
