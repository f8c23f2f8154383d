/*
 * Setup assembles the two canvases through the NewCanvas, NewRect and NewButton helpers, then runs
 * 60 frames and one draw list build before anything is timed. The two benchmarks share that scene:
 * Frame advances the host and leaves the draw list alone, and BuildDrawList rebuilds the one list
 * object without advancing a frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Benchmarks.Engine;

/// <summary>
/// A busy menu: a HUD canvas, a popup canvas and a scroll list of 60 rows (a panel, a rich-text label and a
/// button each), about 250 graphics. Measures a headless frame with the event system routing the pointer and
/// building the draw list a backend replays; allocated bytes per frame should read zero.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBenchmark
{
    private EngineHost host = null!;
    private readonly UIDrawList drawList = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = EngineHost.Create(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var hud = NewCanvas("Hud", 0);
        // Eight buttons 120 apart, centred on x = 0: they run from -420 to -420 + 7 * 120 = 420.
        for (var i = 0; i < 8; i++)
            NewButton(hud.Transform, $"Hud{i}", new Vector2(-420 + i * 120, 850), $"<b>{i}</b><sprite name=Coins>");

        var popup = NewCanvas("Popup", 10);
        var view = NewRect(popup.Transform, "Scroll View", Vector2.Zero, new Vector2(900, 1400));
        view.AddComponent<Image>().CornerRadius = 40;
        var content = new SceneObject("Content", view.Transform).AddComponent<RectTransform>();
        // Both anchors sit on the top edge and span the full width, with the pivot at the top
        // centre, so the content grows downwards as rows are added.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 10;
        list.FitToContent = true;
        list.ControlChildCrossSize = true;
        // Each row adds four graphics (panel, label, button, caption), so 240 here, plus 16 for
        // the HUD and one for the view make 257.
        for (var i = 0; i < 60; i++)
        {
            var row = NewRect(content.Transform, $"Row{i}", Vector2.Zero, new Vector2(900, 120));
            row.AddComponent<Image>().CornerRadius = 20;
            var label = NewRect(row.Transform, "Label", new Vector2(-150, 0), new Vector2(500, 100)).AddComponent<Text>();
            label.Value = $"Level <color=#FFD700>{i + 1}</color> reward 50<sprite name=Coins>";
            label.OutlineColor = Color.Black;
            label.OutlineWidth = 3;
            NewButton(row.Transform, "Claim", new Vector2(300, 0), "Claim");
        }
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        // The centre of the 540 x 960 screen, so the pointer rests over the scroll view and the
        // event system has something to hit.
        host.Input.MovePointer(new Vector2(270, 480));
        host.Frames(60);
        // Run once here to keep first-build costs out of the measured runs.
        drawList.Build();
    }

    private static Canvas NewCanvas(string name, int order)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<CanvasScaler>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    private static SceneObject NewRect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, size);
        return obj;
    }

    private static void NewButton(Transform parent, string name, Vector2 position, string caption)
    {
        var obj = NewRect(parent, name, position, new Vector2(200, 90));
        obj.AddComponent<Image>().CornerRadius = 45;
        obj.AddComponent<Button>().ScaleOnPress = 0.95f;
        NewRect(obj.Transform, "Caption", Vector2.Zero, new Vector2(200, 90)).AddComponent<Text>().Value = caption;
    }

    [Benchmark(Description = "Interface frame: events, widgets, layout (250 graphics)")]
    public void Frame() => host.Frame(1f / 60f);

    /// <summary>
    /// Returning the count gives BenchmarkDotNet a result to consume, so the build cannot be
    /// optimised away.
    /// </summary>
    [Benchmark(Description = "Interface draw list build (250 graphics)")]
    public int BuildDrawList() => drawList.Build().Count;
}
