namespace Skedra.Engine.UI;

/// <summary>
/// Font metrics for laying out text. Sizes are font sizes in any unit (the layout passes canvas units);
/// widths and heights come back in the same unit and must scale linearly with the size. The desktop backend
/// plugs in its real font; headless runs use <see cref="HeadlessTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);
    /// <summary>Distance between the tops of two lines at the given size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Deterministic approximate metrics: every character half the size wide (spaces 0.3, bold 10% wider), lines 1.2 × size.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var units = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (char.IsLowSurrogate(ch)) continue; // a pair counts once
            units += ch == ' ' ? 0.3f : ch == '\t' ? 1.2f : 0.5f;
        }
        return units * fontSize * (bold ? 1.1f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>The measurer the interface lays text out with. The desktop sets its font's at start; <see cref="Reset"/> goes back to the headless one.</summary>
public static class TextMeasurement
{
    private static readonly FlowLocal<ITextMeasurer> current = new(() => HeadlessTextMeasurer.Instance);
    private static int version;

    public static ITextMeasurer Current => current.Value;
    /// <summary>Grows whenever the measurer changes, so cached layouts are redone.</summary>
    public static int Version => version;

    public static void Init(ITextMeasurer measurer)
    {
        current.Set(measurer ?? throw new ArgumentNullException(nameof(measurer)));
        Interlocked.Increment(ref version);
    }

    public static void Reset()
    {
        current.Set(HeadlessTextMeasurer.Instance);
        Interlocked.Increment(ref version);
    }
}
