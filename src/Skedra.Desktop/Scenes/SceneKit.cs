using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Desktop;

/// <summary>Pieces the desktop's own scenes are built from: camera, lights, a tiled floor with a rail, blocks, labels.</summary>
internal static class SceneKit
{
    public static readonly Color Background = Color.FromBytes(0x9C, 0xB8, 0xDA);
    public static readonly Color FloorTile = Color.FromBytes(0xEC, 0xE9, 0xF5);
    public static readonly Color FloorBase = Color.FromBytes(0xC6, 0xC3, 0xDA);
    public static readonly Color Rail = Color.FromBytes(0xA4, 0x9E, 0xC6);

    public const float BlockHeight = 0.62f;
    public const float BlockRadius = 0.16f;
    /// <summary>
    /// Steps per quarter round of block and rail edges. At board scale a corner is a few pixels across and more
    /// steps do not show, while a software renderer pays for every triangle (four steps cost 2.8 times as many).
    /// </summary>
    public const int CornerSegments = 2;

    /// <summary>A tilted camera framing a board of the given size in cells (cell (x, y) centred at world (x, 0, y)).</summary>
    public static Camera AddCamera(int width, int height, float aspect = 540f / 960f)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.BackgroundColor = Background;
        var centre = new Vector3((width - 1) * 0.5f, 0f, (height - 1) * 0.5f - 0.35f);
        const float tilt = 58f;
        // Far enough that the rail (one cell beyond the board) fits the narrower side of the view.
        var halfV = MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad);
        var needX = (width + 2.6f) * 0.5f / (halfV * aspect);
        var needZ = (height + 2.6f) * 0.5f * MathF.Sin(tilt * Mathx.Deg2Rad) / halfV;
        var distance = MathF.Max(needX, needZ);
        var rot = Mathx.Euler(tilt, 0, 0);
        cam.Transform.Rotation = rot;
        cam.Transform.Position = centre - Vector3.Transform(Vector3.UnitZ, rot) * distance;
        return cam;
    }

    public static void AddLights()
    {
        var key = new SceneObject("Key Light").AddComponent<Light>();
        key.Transform.Rotation = Mathx.LookRotation(new Vector3(0.45f, -1f, 0.35f));
        key.Color = Color.FromBytes(0xFF, 0xF6, 0xEA);
        key.Intensity = 0.62f;
        key.CastsShadows = true;
        var fill = new SceneObject("Fill Light").AddComponent<Light>();
        fill.Transform.Rotation = Mathx.LookRotation(new Vector3(-0.6f, -0.4f, -0.5f));
        fill.Color = Color.FromBytes(0xC8, 0xD8, 0xFF);
        fill.Intensity = 0.16f;
        var ambient = new SceneObject("Ambient").AddComponent<Light>();
        ambient.Type = LightType.Ambient;
        ambient.Color = Color.FromBytes(0xD8, 0xDF, 0xF0);
        ambient.Intensity = 0.44f;
    }

    /// <summary>Slightly inset floor tiles (one textured plane) and a rounded rail one cell wide around them.</summary>
    public static void AddBoard(int width, int height)
    {
        var floor = AddStatic("Floor", MeshBuilder.Plane(new Vector2(width, height), 1, 1, "floor"), Color.White, 0.2f,
            new Vector3((width - 1) * 0.5f, 0f, (height - 1) * 0.5f));
        floor.GetComponent<MeshRenderer>()!.Material!.Texture = FloorTexture(width, height);

        var ring = new List<(int, int)>();
        for (var x = -1; x <= width; x++) { ring.Add((x, -1)); ring.Add((x, height)); }
        for (var y = 0; y < height; y++) { ring.Add((-1, y)); ring.Add((width, y)); }
        var rail = MeshBuilder.CellBlock(ring, 0.42f, 0.2f, CornerSegments, "rail", bottom: false);
        var railObj = AddStatic("Rail", rail, Rail, 0.35f, new Vector3(0, -0.12f, 0));
        railObj.GetComponent<MeshRenderer>()!.CastShadows = true;
    }

    /// <summary>The floor's picture: rounded tiles with a soft bevel on darker grout, 64 pixels a cell.</summary>
    public static Texture2D FloorTexture(int width, int height)
    {
        const int px = 64;
        var tex = new Texture2D(width * px, height * px, "floor tiles");
        const float inset = 0.045f, radius = 0.14f, bevel = 0.06f;
        for (var y = 0; y < tex.Height; y++)
            for (var x = 0; x < tex.Width; x++)
            {
                // Position inside the cell, -0.5..0.5, y up (texture rows go bottom first).
                var u = (x + 0.5f) / px % 1f - 0.5f;
                var v = (y + 0.5f) / px % 1f - 0.5f;
                var half = 0.5f - inset;
                var qx = MathF.Abs(u) - half + radius;
                var qy = MathF.Abs(v) - half + radius;
                var d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                var inside = Mathx.Clamp01(0.5f - d * px);
                // The bevel: lighter towards the upper left, darker towards the lower right.
                var edge = 1f - Mathx.Clamp01(-d / bevel);
                var light = 1f + edge * (0.06f * (-u + v) * 2f - 0.05f);
                var tile = FloorTile * light;
                var c = Color.Lerp(FloorBase, tile with { A = 1f }, inside);
                tex.SetPixel(x, y, c with { A = 1f });
            }
        tex.MarkChanged();
        return tex;
    }

    private static SceneObject AddStatic(string name, Mesh mesh, Color color, float smoothness, Vector3? position = null)
    {
        var obj = new SceneObject(name);
        if (position is { } p) obj.Transform.Position = p;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name) { Color = color, Smoothness = smoothness };
        r.CastShadows = false;
        return obj;
    }

    public static MeshRenderer AddBlock(string name, IEnumerable<(int X, int Y)> cells, Color color)
        => AddBlock(name, MeshBuilder.CellBlock(cells, BlockHeight, BlockRadius, CornerSegments, name, bottom: false), color, Vector3.Zero);

    public static MeshRenderer AddBlock(string name, Mesh mesh, Color color, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name) { Color = color, Smoothness = 0.6f };
        return r;
    }

    /// <summary>A screen-space canvas scaled to the 1080 x 1920 reference.</summary>
    public static Canvas AddCanvas(string name = "Canvas")
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    public static Text AddLabel(Canvas canvas, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var obj = new SceneObject(name, canvas.Transform);
        obj.AddComponent<RectTransform>().Place(anchor, position, size);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = true;
        text.Color = Color.White;
        text.OutlineColor = Color.FromBytes(0x3A, 0x33, 0x66);
        text.OutlineWidth = 5f;
        return text;
    }

    public static Image AddPanel(Canvas canvas, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var obj = new SceneObject(name, canvas.Transform);
        obj.AddComponent<RectTransform>().Place(anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.ShadowColor = new Color(0.1f, 0.08f, 0.25f, 0.35f);
        image.ShadowOffset = new Vector2(0, -8);
        image.ShadowSoftness = 14f;
        return image;
    }
}
