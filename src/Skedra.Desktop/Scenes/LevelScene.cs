using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Content;

namespace Skedra.Desktop;

/// <summary>
/// One level straight from the command line, before the menus exist: the board, a "LEVEL n" title and a
/// plain clock that starts at the first touch. A win or a loss is written over the board.
/// </summary>
internal static class LevelScene
{
    public const string Name = "level";

    public static void Build(Scene scene, int levelNumber)
    {
        var root = ContentPaths.Find(AppContext.BaseDirectory);
        var loaded = root == null ? null : BoardContentLoader.Load(root);
        if (loaded is not { Succeeded: true, Value: { } content })
        {
            Log.Error($"Board content could not be loaded: {string.Join("; ", loaded?.Errors ?? ["no content folder found"])}");
            return;
        }

        int index = Math.Clamp(levelNumber - 1, 0, Math.Max(0, content.LevelDatabase.AmountOfLevels - 1));
        if (index != levelNumber - 1)
        {
            Log.Warning($"There is no level {levelNumber}; playing level {index + 1}.");
        }

        var flow = new StandaloneLevelFlow(content.Visuals, index);
        flow.Attach();
        BoardScene.Build(content.LevelDatabase, flow, cameraYOffset: 5f);

        var canvas = SceneKit.AddCanvas();
        var title = SceneKit.AddLabel(canvas, "Level Title", $"LEVEL {index + 1}", new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(900, 130), 96);
        title.RaycastTarget = false;
        var pill = SceneKit.AddPanel(canvas, "Clock Pill", new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(340, 110), Color.FromBytes(0x3A, 0x33, 0x66).WithAlpha(0.85f), 55);
        pill.RaycastTarget = false;
        var clock = SceneKit.AddLabel(canvas, "Clock", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 110), 64);
        clock.RaycastTarget = false;
        clock.SceneObject.Transform.SetParent(pill.Transform, false);
        var result = SceneKit.AddLabel(canvas, "Result", "", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(1000, 200), 120);
        result.RaycastTarget = false;
        clock.SceneObject.AddComponent<ClockReadout>().Init(clock, result, flow);
    }

    /// <summary>Shows the level clock as mm:ss, red in the last ten seconds, and the outcome when the game ends.</summary>
    private sealed class ClockReadout : Component
    {
        private static readonly Color Warning = Color.FromBytes(0xFF, 0x5A, 0x5A);
        private Text? clock;
        private Text? result;

        public void Init(Text clockText, Text resultText, StandaloneLevelFlow flow)
        {
            clock = clockText;
            result = resultText;
            flow.GameEnded.Add(won => result.Value = won ? "CLEARED!" : "TIME UP");
        }

        protected override void Update()
        {
            if (clock == null)
            {
                return;
            }

            var timer = LevelController.GameplayTimer;
            clock.Value = GameplayTimer.Format(timer.CurrentTimeSpan);
            clock.Color = timer.CurrentTime <= 10f && timer.IsActive ? Warning : Color.White;
        }
    }
}
