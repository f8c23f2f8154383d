using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Content;
using Skedra.Game.Flow;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;
using Skedra.Game.Mechanics;
using Skedra.Game.Pages;
using Skedra.Game.PowerUps;
using Skedra.Game.PowerUps.Hammer;
using Skedra.Game.PowerUps.Magnet;
using Skedra.Game.PowerUps.UI;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Tests.Board;
using Skedra.Game.Tests.Board.Play;
using Skedra.Game.Tests.Pages;
using Skedra.Solver;

namespace Skedra.Game.Tests.PowerUps;

/// <summary>
/// The power-ups in the real "Game" scene with its pages, headless: buttons pressed, blocks tapped through the
/// camera, the clock and the board watched frame by frame. The settings are the shipped ones.
/// </summary>
public class PowerUpsInGameTests : IDisposable
{
    private const float Frame = 0.01f;
    private const int LevelCount = 20;

    private readonly PagesFixture f;

    public PowerUpsInGameTests()
    {
        BoardHarness.ResetStatics();
        f = new PagesFixture(coins: 1000);
        PageFlow.UnloadStatic();
        UILevelQuitPopUp.UnloadStatic();
        GameController.ResetStatic();
        GameScenes.Register(f.Host);
        PUController.Database = PUDatabase.TryRead(ContentPaths.File(PUDatabase.FILE_NAME), out var error) ?? throw new InvalidOperationException(error);
    }

    public void Dispose()
    {
        GamePages.UnloadStatic();
        GameController.ResetStatic();
        GameData.Data = null;
        f.Dispose();
        BoardHarness.ResetStatics();
    }

    // ---- levels ----

    private static readonly BlockEffectData Ice = new() { Type = BlockEffectType.Ice, IceTurnsAmount = 3 };
    private static readonly BlockEffectData Chain = new() { Type = BlockEffectType.Chain, KeysAmount = 1 };
    private static readonly BlockEffectData Key = new() { Type = BlockEffectType.Key };
    private static readonly BlockEffectData Rope = new() { Type = BlockEffectType.Ropes, RopesColors = [BlockColor.Blue] };
    private static readonly BlockEffectData Scissors = new() { Type = BlockEffectType.Scissors, ScissorsColor = BlockColor.Blue };
    private static readonly BlockEffectData BlueLayer = new() { Type = BlockEffectType.Layered, LayeredBlockColor = BlockColor.Blue };

    /// <summary>Red at (3, 1) and blue at (4, 1), each two cells from a gate of its colour.</summary>
    private static LevelSketch Pair(BlockEffectData[] red, BlockEffectData[] blue) => new LevelSketch(
            "#r####b#",
            "#......#",
            "########")
        .Block(BlockType.Single, BlockColor.Red, 3, 1, red)
        .Block(BlockType.Single, BlockColor.Blue, 4, 1, blue);

    /// <summary>Four red blocks (one of them under a blue layer), a blue one and a yellow one.</summary>
    private static LevelSketch Reds() => new LevelSketch(
            "#r#######b#",
            "#.........#",
            "#.........#",
            "#.........#",
            "######y####")
        .Block(BlockType.Single, BlockColor.Red, 1, 1)
        .Block(BlockType.Single, BlockColor.Blue, 2, 2)
        .Block(BlockType.Single, BlockColor.Red, 4, 3)
        .Block(BlockType.Single, BlockColor.Yellow, 5, 1)
        .Block(BlockType.Single, BlockColor.Red, 7, 2, BlueLayer)
        .Block(BlockType.Single, BlockColor.Red, 9, 3);

    /// <summary>Plays the sketch as level number <paramref name="levelIndex"/> + 1 (every number plays it).</summary>
    private LevelRepresentation Start(LevelSketch sketch, int levelIndex = 18)
    {
        var database = new LevelDatabase();
        for (int i = 0; i < LevelCount; i++) database.Levels.Add(sketch.ToLevel(duration: 60f));
        MechanicsCatalogue.AddRegistryEntries(database);
        GameData.Data = new GameData { Board = new BoardContent(database, ShippedContent.Value.Visuals) };
        ActiveSession.Levels = database;
        ActiveSession.Current.SetLevelIndex(levelIndex);
        f.Host.Scenes.LoadSceneImmediate(GameConsts.SCENE_GAME);
        Play(0.6f);
        return LevelController.LevelRepresentation!;
    }

    private void Play(float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += Frame) f.Host.Frame(Frame);
    }

    private static PUUIController Strip => UIController.GetPage<UIGame>()!.PowerUps!;

    private static PUUIBehavior Button(PUType type) => Strip.ButtonOf(type)!;

    private void Press(PUType type)
    {
        Button(type).Button!.OnClick.Raise();
        f.Host.Frame(Frame);
    }

    /// <summary>A finger down and up on a world point, through the camera, as a player taps.</summary>
    private void Tap(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        f.Host.Input.MovePointer(new Vector2(screen.X, screen.Y));
        f.Host.Input.Press();
        f.Host.Frame(Frame);
        f.Host.Input.Release();
        f.Host.Frame(Frame);
    }

    private void TapBlock(LevelBlockBehavior block)
    {
        var cell = block.GetOccupiedCells()[0];
        Tap(new Vector3(cell.X, BoardLook.BLOCK_TOP, cell.Y));
    }

    private static LevelBlockBehavior BlockAt(LevelRepresentation level, int x, int y) =>
        level.ActiveBlocks.Single(b => b.MatrixPosition + b.Figure.PivotPoint == new CellPosition(x, y));

    // ---- the hammer ----

    public static TheoryData<string> HeldBlocks => new() { "frozen", "chained", "roped" };

    private static LevelSketch HeldPair(string held) => held switch
    {
        "frozen" => Pair([Ice], []),
        "chained" => Pair([Chain], [Key]),
        _ => Pair([Rope], [Scissors]),
    };

    /// <summary>
    /// The hammer smashes a block whatever holds it: the block leaves the board at the tap, the clock stands
    /// still while the hammer swings, the block bursts when it lands, and one hammer is spent.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeldBlocks))]
    public void TheHammerSmashesAHeldBlockWhileTheClockWaits(string held)
    {
        var level = Start(HeldPair(held));
        var red = BlockAt(level, 3, 1);
        Assert.False(red.CanBeClicked());
        int hammers = PUController.GetPUAmount(PUType.Hammer);
        var used = new List<PUType>();
        PUController.Used.Add(used.Add);

        Press(PUType.Hammer);
        Assert.Same(PUController.GetPowerUpBehavior(PUType.Hammer), PUController.SelectedPU);
        Assert.True(Button(PUType.Hammer).IsSelectionShown);
        Assert.Equal(PUController.GetPowerUpBehavior(PUType.Hammer)!.Settings.description, Strip.SelectionText);
        Assert.True(GameController.IsGameActivated);
        Play(0.5f);
        TapBlock(red);

        var clock = LevelController.GameplayTimer.CurrentTime;
        Assert.DoesNotContain(red, level.ActiveBlocks);
        Assert.True(red.IsCollected);
        Assert.True(red.SceneObject.ActiveSelf, "the block stays in sight until the hammer lands");
        Assert.Null(PUController.SelectedPU);
        Assert.False(Strip.IsSelectionPanelShown);
        Assert.Equal(hammers - 1, PUController.GetPUAmount(PUType.Hammer));
        Assert.Equal([PUType.Hammer], used);
        Assert.True(PUController.GetPowerUpBehavior(PUType.Hammer)!.IsBusy);
        Play(0.3f);
        Assert.Equal(clock, LevelController.GameplayTimer.CurrentTime);

        Play(0.6f);
        Assert.False(red.SceneObject.ActiveSelf);
        Assert.False(PUController.GetPowerUpBehavior(PUType.Hammer)!.IsBusy);
        Assert.True(LevelController.GameplayTimer.IsActive);
        Assert.True(LevelController.GameplayTimer.CurrentTime < clock);
        Assert.False(GameController.IsGameFinished);
    }

    /// <summary>A hammered key block still sends its key: the chained block it opens can then be picked up.</summary>
    [Fact]
    public void AHammeredKeyBlockSendsItsKeyToTheLock()
    {
        var level = Start(Pair([Chain], [Key]));
        var red = BlockAt(level, 3, 1);
        var blue = BlockAt(level, 4, 1);
        Press(PUType.Hammer);
        TapBlock(blue);
        Play(2f);

        Assert.DoesNotContain(blue, level.ActiveBlocks);
        Assert.Contains(red, level.ActiveBlocks);
        Assert.True(red.CanBeClicked(), "the key reached the chain and opened it");
    }

    /// <summary>Hammering the last block wins, but only once the hammer has landed.</summary>
    [Fact]
    public void HammeringTheLastBlockWinsAfterTheStrike()
    {
        var level = Start(new LevelSketch("#r###", "#...#", "#####").Block(BlockType.Single, BlockColor.Red, 2, 1, Ice));
        Press(PUType.Hammer);
        TapBlock(level.ActiveBlocks[0]);
        Assert.True(level.AllBlocksCleared);
        Assert.False(GameController.IsGameFinished);
        Play(1f);
        Assert.True(GameController.IsGameFinished);
        Assert.Equal(19, ActiveSession.Current.DisplayLevelIndex);
    }

    /// <summary>A tap beside the blocks while the hammer is selected spends nothing and unselects it; so does its own button pressed again.</summary>
    [Fact]
    public void ATapOnAnEmptyCellOrTheButtonAgainUnselectsWithoutSpending()
    {
        var level = Start(Pair([], []));
        int hammers = PUController.GetPUAmount(PUType.Hammer);

        Press(PUType.Hammer);
        Tap(new Vector3(1f, 0f, 1f));
        Assert.Null(PUController.SelectedPU);
        Assert.Equal(2, level.ActiveBlocks.Count);
        Assert.False(LevelController.MovementManager!.IsBlockPicked);

        Press(PUType.Hammer);
        Press(PUType.Hammer);
        Assert.Null(PUController.SelectedPU);
        Assert.False(Button(PUType.Hammer).IsSelectionShown);

        // Another power-up's button takes the selection over.
        Press(PUType.Hammer);
        Press(PUType.Magnet);
        Assert.Same(PUController.GetPowerUpBehavior(PUType.Magnet), PUController.SelectedPU);
        Assert.False(PUController.GetPowerUpBehavior(PUType.Hammer)!.IsSelected);
        Assert.Equal(hammers, PUController.GetPUAmount(PUType.Hammer));
    }

    /// <summary>A swing whose tweens never end still finishes: the block goes and the clock runs on.</summary>
    [Fact]
    public void AHammerWhoseAnimationNeverEndsStillFinishes()
    {
        var level = Start(Pair([], []));
        var red = BlockAt(level, 3, 1);
        Press(PUType.Hammer);
        TapBlock(red);
        Tween.RemoveAll();
        Play(HammerAnimationBehavior.MAX_DURATION + 0.1f);

        Assert.False(red.SceneObject.ActiveSelf);
        Assert.False(PUController.GetPowerUpBehavior(PUType.Hammer)!.IsBusy);
        Assert.True(LevelController.GameplayTimer.IsActive);
    }

    // ---- the magnet ----

    /// <summary>
    /// A red tap pulls the tapped red block first and then every other red one in board order, the one under a
    /// blue layer too (its own colour counts), each starting 0.05 s after the one before, the first after 0.8 s,
    /// along its curve into the magnet below the board; the clock waits until the last has arrived.
    /// </summary>
    [Fact]
    public void TheMagnetPullsEveryBlockOfTheTappedColourInOrder()
    {
        var level = Start(Reds());
        var tapped = BlockAt(level, 4, 3);
        var expected = new[] { tapped }.Concat(level.ActiveBlocks.Where(b => b != tapped && b.OwnColor == BlockColor.Red)).ToArray();
        Assert.Equal(4, expected.Length);
        var others = level.ActiveBlocks.Where(b => b.OwnColor != BlockColor.Red).ToArray();
        var magnet = (PUMagnetBehavior)PUController.GetPowerUpBehavior(PUType.Magnet)!;
        var starts = expected.Select(b => b.Transform.Position).ToArray();
        var (end, _) = PUMagnetBehavior.FlightPoints(PUMagnetBehavior.MagnetPosition(level.LevelBounds));

        Press(PUType.Magnet);
        TapBlock(tapped);
        float tappedAt = Time.GameTime;
        Assert.All(expected, b => Assert.DoesNotContain(b, level.ActiveBlocks));
        Assert.Equal(others, level.ActiveBlocks);
        Assert.Equal(PUMagnetBehavior.MagnetPosition(level.LevelBounds), magnet.MagnetVisuals!.Transform.Position);
        var clock = LevelController.GameplayTimer.CurrentTime;

        var firstMove = new float?[expected.Length];
        while (Time.GameTime - tappedAt < 1.2f)
        {
            f.Host.Frame(Frame);
            for (int i = 0; i < expected.Length; i++)
            {
                if (firstMove[i] == null && expected[i].Transform.Position != starts[i]) firstMove[i] = Time.GameTime - tappedAt;
            }
        }
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.NotNull(firstMove[i]);
            Assert.InRange(firstMove[i]!.Value, 0.8f + 0.05f * i - 0.025f, 0.8f + 0.05f * i + 0.025f);
        }

        Assert.Equal(clock, LevelController.GameplayTimer.CurrentTime);
        Play(expected.Max(b => Vector3.Distance(b.Transform.Position, end)) / magnet.moveSpeed + 0.5f);
        Assert.All(expected, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.False(magnet.IsBusy);
        Assert.True(LevelController.GameplayTimer.IsActive);
        Assert.All(others, b => Assert.True(b.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(2f, 3f, 5f, 7f, 2f, -1.5f)]
    [InlineData(0f, 0f, 4f, 4f, 0f, -3f)]
    [InlineData(4.5f, 5.5f, 10f, 12f, 4.5f, -1.5f)]
    public void TheMagnetStandsCentredOneUnitBeforeTheBoard(float cx, float cz, float sx, float sz, float x, float z)
    {
        var at = PUMagnetBehavior.MagnetPosition(new Box3(new Vector3(cx, 0.5f, cz), new Vector3(sx, 1f, sz)));
        Assert.Equal(new Vector3(x, 1.5f, z), at);
        var (end, control) = PUMagnetBehavior.FlightPoints(at);
        Assert.Equal(new Vector3(x, 2.5f, z + 1.2f), end);
        Assert.Equal(new Vector3(x, 2.5f, z + 2.2f), control);
    }

    /// <summary>Pulling the last blocks (roped, frozen, chained: the magnet takes them all) wins when the last one arrives, not before.</summary>
    [Fact]
    public void PullingTheLastBlocksWinsWhenTheLastArrives()
    {
        var level = Start(new LevelSketch("#r#####", "#.....#", "#######")
            .Block(BlockType.Single, BlockColor.Red, 1, 1, Rope)
            .Block(BlockType.Single, BlockColor.Red, 3, 1, Ice)
            .Block(BlockType.Single, BlockColor.Red, 5, 1, Chain));
        Press(PUType.Magnet);
        TapBlock(level.ActiveBlocks[0]);
        Play(0.9f);
        Assert.False(GameController.IsGameFinished);
        Play(8f);
        Assert.True(GameController.IsGameFinished);
    }

    // ---- the freeze ----

    /// <summary>
    /// Frozen at 5 s left, the clock reads 5 s for 10 s and then counts on. Meanwhile the button counts down,
    /// a second press spends nothing, the frost is up and the clock's freeze bar shrinks; after, all is clear.
    /// </summary>
    [Fact]
    public void TheFreezeHoldsTheClockForTenSecondsThenItCountsOn()
    {
        Start(Pair([], []));
        var timer = LevelController.GameplayTimer;
        GameController.ActivateGame();
        timer.AdjustTime(5f - timer.CurrentTime);
        int freezes = PUController.GetPUAmount(PUType.FreezeTimer);
        var page = UIController.GetPage<UIGame>()!;

        Press(PUType.FreezeTimer);
        Assert.Equal(freezes - 1, PUController.GetPUAmount(PUType.FreezeTimer));
        var held = timer.CurrentTime;
        Play(0.7f);
        Assert.True(page.FrostOverlay!.IsShown);
        Assert.True(Button(PUType.FreezeTimer).IsTimerShown);
        Assert.Equal("9", Button(PUType.FreezeTimer).TimerShown);
        Assert.InRange(page.TimerVisualiser!.fillImage!.FillAmount, 0.9f, 0.95f);

        Press(PUType.FreezeTimer);
        Assert.Equal(freezes - 1, PUController.GetPUAmount(PUType.FreezeTimer));
        Play(9.1f);
        Assert.Equal(held, timer.CurrentTime);
        Assert.InRange(held, 4.9f, 5f);

        Play(0.5f);
        Assert.True(timer.CurrentTime < held);
        Assert.False(Button(PUType.FreezeTimer).IsTimerShown);
        Assert.False(PUController.GetPowerUpBehavior(PUType.FreezeTimer)!.IsBusy);
        Assert.Equal(0f, page.TimerVisualiser.fillImage.FillAmount);
        Play(0.6f);
        Assert.False(page.FrostOverlay.IsShown);
    }

    /// <summary>A win mid-freeze clears the freeze: not busy, no countdown, the frost melts and the bar is empty.</summary>
    [Fact]
    public void WinningDuringAFreezeClearsIt()
    {
        Start(Pair([], []));
        Press(PUType.FreezeTimer);
        Play(2f);
        GameController.Instance!.GameComplete();
        Play(0.7f);

        var page = UIController.GetPage<UIGame>()!;
        Assert.False(PUController.GetPowerUpBehavior(PUType.FreezeTimer)!.IsBusy);
        Assert.False(Button(PUType.FreezeTimer).IsTimerShown);
        Assert.False(page.FrostOverlay!.IsShown);
        Assert.Equal(0f, page.TimerVisualiser!.fillImage!.FillAmount);
    }

    // ---- owning, buying, locks ----

    /// <summary>
    /// With none left the button shows the purchase marker and opens the purchase panel; buying with exactly
    /// the price leaves 0 coins and adds the purchase's amount; a coin short changes nothing, the panel stays and
    /// the coin store opens over it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void BuyingAPowerUpWithThePriceInTheWallet(int coinsOverPrice, bool bought)
    {
        Start(Pair([], []));
        var settings = PUController.GetPowerUpBehavior(PUType.Hammer)!.Settings;
        PUController.SetPowerUpAmount(PUType.Hammer, 0);
        CurrencyController.Set(CurrencyType.Coins, settings.price + coinsOverPrice);
        f.Host.Frame(Frame);
        Assert.True(Button(PUType.Hammer).IsPurchaseMarkerShown);

        Press(PUType.Hammer);
        Assert.Null(PUController.SelectedPU);
        Play(0.5f);
        var panel = UIController.GetPage<PUUIPurchasePanel>()!;
        Assert.True(panel.IsOpened);
        Assert.Equal($"x{settings.purchaseAmount}", panel.AmountShown);
        Assert.Equal(settings.price.ToString(), panel.PriceShown);
        Assert.Equal(settings.description, panel.DescriptionShown);

        panel.BuyButton!.OnClick.Raise();
        Play(0.5f);
        Assert.Equal(!bought, panel.IsOpened);
        Assert.Equal(!bought, UIController.IsDisplayed<Skedra.Game.Progression.Store.UIStore>());
        Assert.Equal(bought ? 0 : settings.price - 1, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal(bought ? settings.purchaseAmount : 0, PUController.GetPUAmount(PUType.Hammer));
        Assert.Equal(bought ? settings.purchaseAmount.ToString() : "0", Button(PUType.Hammer).CountShown);
        Assert.Equal(bought ? settings.purchaseAmount : 0, SaveController.GetSaveObject<PUSave>(PUSave.KeyFor(PUType.Hammer))!.Amount);
    }

    /// <summary>Before its level a button shows a padlock with "LEVEL n" and ignores presses; from that level on it works.</summary>
    [Theory]
    [InlineData(PUType.Hammer, 4, true)]
    [InlineData(PUType.Hammer, 5, false)]
    [InlineData(PUType.Magnet, 14, true)]
    [InlineData(PUType.Magnet, 15, false)]
    public void AButtonIsLockedBelowItsLevel(PUType type, int levelIndex, bool locked)
    {
        Start(Pair([], []), levelIndex);
        var required = PUController.GetPowerUpBehavior(type)!.Settings.requiredLevel;
        Assert.Equal(levelIndex + 1 < required, locked);
        Assert.Equal(locked, Button(type).IsLocked);
        Assert.Equal(locked ? $"LEVEL {required}" : "", Button(type).LockShown);

        Press(type);
        Assert.Equal(!locked, PUController.SelectedPU != null);
    }

    /// <summary>A new player starts with each power-up's starting amount; a record already at 0 is not refilled.</summary>
    [Fact]
    public void ANewPlayerGetsTheStartingAmountsOnce()
    {
        Start(Pair([], []));
        foreach (var settings in PUController.Database!.powerUps)
        {
            Assert.Equal(settings.defaultAmount, PUController.GetPUAmount(settings.Type));
        }
        PUController.SetPowerUpAmount(PUType.Magnet, 0);

        GameController.Replay();
        Play(0.6f);
        Assert.Equal(0, PUController.GetPUAmount(PUType.Magnet));
        Assert.Equal(PUController.Database!.powerUps.Single(p => p.Type == PUType.Hammer).defaultAmount, PUController.GetPUAmount(PUType.Hammer));
    }

    /// <summary>Each attempt rebuilds the scene; the old scene's frost overlay must stop listening when it goes.</summary>
    [Fact]
    public void AReplayedSceneLeavesOneListenerOnTheUseEvent()
    {
        Start(Pair([], []));
        int once = PUController.Used.Count;
        GameController.Replay();
        Play(0.6f);
        GameController.Replay();
        Play(0.6f);
        Assert.Equal(once, PUController.Used.Count);
        Assert.Equal(3, Strip.Buttons.Count);
    }

    /// <summary>Winning the level before a power-up's own announces it over the win page; other wins do not.</summary>
    [Theory]
    [InlineData(4, PUType.Hammer)]
    [InlineData(9, PUType.FreezeTimer)]
    [InlineData(14, PUType.Magnet)]
    [InlineData(6, null)]
    public void ThePowerUpOfTheNextLevelIsAnnouncedOnTheWin(int levelIndex, PUType? announced)
    {
        Start(Pair([], []), levelIndex);
        GameController.Instance!.GameComplete();
        Play(0.8f);

        var popup = UIController.GetPage<FeatureAnnouncementPopup>()!;
        var expected = announced is { } type ? PUController.GetPowerUpBehavior(type)!.Settings.announcementPopupData : null;
        Assert.Equal(expected != null, UIController.IsDisplayed<FeatureAnnouncementPopup>());
        if (expected != null) Assert.Same(expected, popup.Current);
    }

    /// <summary>A power-up reward given in the menu (no buttons there) is added and saved.</summary>
    [Fact]
    public void APowerUpRewardInTheMenuAddsToTheSavedCount()
    {
        f.Host.Scenes.LoadSceneImmediate(GameConsts.SCENE_MENU);
        Play(0.3f);
        int before = PUController.GetPUAmount(PUType.Magnet);
        var reward = new PUReward { powerUps = [new() { powerUpType = PUType.Magnet, amount = 2 }, new() { powerUpType = PUType.Hammer, amount = 1 }] };
        reward.ApplyReward();

        Assert.Equal(before + 2, PUController.GetPUAmount(PUType.Magnet));
        Assert.Equal(before + 2, SaveController.GetSaveObject<PUSave>(PUSave.KeyFor(PUType.Magnet))!.Amount);
        Assert.True(SaveController.IsSaveRequired);

        // The confirmation shows each with its drawn icon and "+n".
        Assert.True(Skedra.Game.Progression.Rewards.UIRewardsConfirmation.Display(reward.GetRewardPreviews()));
        var items = UIController.GetPage<Skedra.Game.Progression.Rewards.UIRewardsConfirmation>()!.Items;
        Assert.Equal(["+2", "+1"], items.Select(i => i.Text!.Value));
        Assert.All(items, i => Assert.IsType<PURewardUIBehavior>(i));
        Assert.NotNull(items[0].Image!.SceneObject.Transform.Find("Face"));
    }

    /// <summary>Played from the keyboard: with the hammer chosen, Space on the lit block smashes it as a tap would.</summary>
    [Fact]
    public void TheKeyboardsPickGoesToTheSelectedPowerUp()
    {
        var level = Start(Pair([Ice], []));
        Press(PUType.Hammer);
        f.Host.Input.PressKey(Skedra.Engine.Key.Space);
        Play(0.1f);

        Assert.Single(level.ActiveBlocks);
        Assert.Null(PUController.SelectedPU);
        Assert.False(LevelController.MovementManager!.IsBlockPicked);
        Play(1f);
        Assert.Single(level.ActiveBlocks);
    }
}
