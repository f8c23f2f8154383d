using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;

namespace Skedra.Desktop;

/// <summary>
/// The renderer's test scene: a small board of the game's own, blocks of several colours and shapes, and the
/// blue domino dragged into its gate by the pointer and held still half way out (the game's clock stopped at
/// that moment), cut at the gate's mouth with its sparks flying, and a title over it. The window test looks
/// for these where the camera puts them.
/// </summary>
internal static class TestScene
{
    public const string Name = "test";
    public const string Title = "Skedra";

    public static readonly string[] Rows =
    [
        "######",
        "#_PP_#",
        "#YY_P#",
        "#YYB_b",
        "#RRB_b",
        "#R_D_#",
        "######",
    ];

    /// <summary>How far the leaving block is held past where its exit began, in cells.</summary>
    public const float HeldAfter = 0.6f;

    public static void Build(Scene scene)
    {
        DrawnBoard.Build(Rows, cameraYOffset: 4f);
        AddTitle();
        // The domino stands in cells (3, 2) and (3, 3); its gate is (5, 2) and (5, 3).
        EngineHost.Current.InputSource = new ScriptRunner(InputScript.Parse("wait 20\npress-cell 3 2\nmove-cell 6 2 12\nwait 600\n", "test scene"));
        new SceneObject("Hold the exit").AddComponent<HoldLeavingBlock>();
    }

    /// <summary>White text with a dark outline, on a canvas scaled to the interface's reference size.</summary>
    private static void AddTitle()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var obj = new SceneObject("Title", canvas.Transform);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(900f, 160f));
        var text = obj.AddComponent<Text>();
        text.Value = Title;
        text.FontSize = 120f;
        text.Bold = true;
        text.Color = Color.White;
        text.OutlineColor = Color.FromBytes(0x3A, 0x33, 0x66);
        text.OutlineWidth = 5f;
        text.RaycastTarget = false;
    }

    /// <summary>Stops the game's clock once a clipped (leaving) block has slid <see cref="HeldAfter"/> cells.</summary>
    private sealed class HoldLeavingBlock : Component
    {
        private MeshRenderer? leaving;
        private Vector3 start;

        protected override void LateUpdate()
        {
            if (leaving == null)
            {
                foreach (var r in MeshRenderer.All)
                    if (r.Properties.GetFloat(BlockClip.CLIPPING_ENABLED) > 0.5f) { leaving = r; start = r.Transform.Position; }
                return;
            }
            if (Vector3.Distance(leaving.Transform.Position, start) >= HeldAfter) Time.TimeScale = 0f;
        }
    }
}
