using System.Numerics;
using Raylib_cs;
using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Desktop;

/// <summary>
/// The interface's TTF fonts: a bold rounded sans from the system when one is installed, raylib's own font
/// otherwise. Glyphs are rasterised per size step on demand, so text is drawn from an atlas close to its
/// pixel size and stays crisp at any window size. Also the engine's text measurer.
/// </summary>
internal sealed class FontLibrary : ITextMeasurer, IDisposable
{
    /// <summary>Regular and bold faces, best first; the first pair found wins.</summary>
    private static readonly (string Regular, string Bold)[] Candidates =
    {
        ("quicksand/Quicksand-Bold.ttf", "quicksand/Quicksand-Bold.ttf"),
        ("comfortaa/Comfortaa-Bold.ttf", "comfortaa/Comfortaa-Bold.ttf"),
        ("dejavu/DejaVuSans-Bold.ttf", "dejavu/DejaVuSans-Bold.ttf"),
        ("liberation/LiberationSans-Bold.ttf", "liberation/LiberationSans-Bold.ttf"),
        ("noto/NotoSans-Bold.ttf", "noto/NotoSans-Bold.ttf"),
    };

    private static readonly string[] FontRoots = { "/usr/share/fonts/truetype", "/usr/share/fonts/TTF", "/usr/local/share/fonts" };

    /// <summary>Atlas sizes in pixels; text uses the smallest one at least 90% of its size.</summary>
    private static readonly int[] Steps = { 16, 22, 30, 40, 54, 72, 96, 128, 170 };
    private const int MeasureStep = 96;
    private const float LineHeightFactor = 1.2f;

    private readonly string? regularPath, boldPath;
    private readonly Dictionary<(bool Bold, int Size), Font> loaded = new();
    private readonly int[] codepoints;

    private FontLibrary(string? regular, string? bold)
    {
        regularPath = regular;
        boldPath = bold;
        var cps = new List<int>();
        for (var c = 32; c < 127; c++) cps.Add(c);
        for (var c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC });
        codepoints = cps.ToArray();
    }

    public string Description => regularPath == null ? "raylib's built-in font" : Path.GetFileName(regularPath);
    public bool UsesTtf => regularPath != null;

    public static FontLibrary Load()
    {
        foreach (var (regular, bold) in Candidates)
            foreach (var root in FontRoots)
            {
                var r = Path.Combine(root, regular);
                var b = Path.Combine(root, bold);
                if (File.Exists(r)) return Report(new FontLibrary(r, File.Exists(b) ? b : r));
            }
        Log.Warning("Fonts: no TTF font found; using raylib's built-in font.");
        return new FontLibrary(null, null);
    }

    private static FontLibrary Report(FontLibrary lib)
    {
        Log.Info($"Fonts: {lib.Description}");
        return lib;
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> with.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        if (regularPath == null) return Raylib.GetFontDefault();
        var step = Steps[^1];
        foreach (var s in Steps)
            if (s >= pixelSize * 0.9f) { step = s; break; }
        return GetStep(bold, step);
    }

    private Font GetStep(bool bold, int step)
    {
        if (loaded.TryGetValue((bold, step), out var f)) return f;
        var path = bold ? boldPath! : regularPath!;
        f = Raylib.LoadFontEx(path, step, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
        {
            Log.Error($"Fonts: could not load {path} at {step} px; using raylib's built-in font.");
            f = Raylib.GetFontDefault();
        }
        else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        loaded[(bold, step)] = f;
        return f;
    }

    /// <summary>Width of <paramref name="text"/> drawn with <paramref name="font"/> at <paramref name="size"/> pixels, no extra spacing.</summary>
    public static float DrawnWidth(Font font, string text, float size) => Raylib.MeasureTextEx(font, text, size, Spacing(font, size)).X;

    /// <summary>The same for a stretch of text, passed to raylib as UTF-8 from the stack (or a pooled buffer), so measuring makes no string.</summary>
    public static unsafe float DrawnWidth(Font font, ReadOnlySpan<char> text, float size)
    {
        var length = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? pooled = length > 512 ? System.Buffers.ArrayPool<byte>.Shared.Rent(length) : null;
        try
        {
            Span<byte> utf8 = pooled ?? stackalloc byte[length];
            var written = System.Text.Encoding.UTF8.GetBytes(text, utf8);
            utf8[written] = 0;
            fixed (byte* p = utf8)
            {
                return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(font, size)).X;
            }
        }
        finally
        {
            if (pooled != null) System.Buffers.ArrayPool<byte>.Shared.Return(pooled);
        }
    }

    /// <summary>raylib's built-in font needs a pixel of spacing per 10 pixels of size; TTF glyph advances already include it.</summary>
    public static float Spacing(Font font, float size) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty || fontSize <= 0f) return 0f;
        var font = regularPath == null ? Raylib.GetFontDefault() : GetStep(bold, MeasureStep);
        var reference = regularPath == null ? 20f : MeasureStep;
        return DrawnWidth(font, text, reference) * (fontSize / reference);
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;

    /// <summary>Vertical room above the glyphs inside one line.</summary>
    public static float TopPadding(float fontSize) => fontSize * (LineHeightFactor - 1f) * 0.5f;

    public void Dispose()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in loaded.Values)
            if (f.Texture.Id != defaultId) Raylib.UnloadFont(f);
        loaded.Clear();
    }
}
