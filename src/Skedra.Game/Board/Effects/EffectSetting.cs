namespace Skedra.Game.Board;

/// <summary>What kind of value one mechanic setting holds, so an editor can show the right control.</summary>
public enum EffectSettingKind
{
    /// <summary>A whole number between <see cref="EffectSetting{T}.Min"/> and <see cref="EffectSetting{T}.Max"/>.</summary>
    Count,

    /// <summary>A <see cref="BlockColor"/> by its value.</summary>
    Colour,

    /// <summary>0 or 1.</summary>
    Flag,
}

/// <summary>
/// One setting of a mechanic on a block or gate, read and written as a whole number so that one control
/// serves every mechanic: a counter, a colour by value, or a flag.
/// </summary>
public sealed record EffectSetting<T>(string Label, EffectSettingKind Kind, int Min, int Max, int Step, Func<T, int> Get, Action<T, int> Set)
{
    /// <summary>The value one step up or down, kept inside the setting's range (colours wrap round).</summary>
    public int Stepped(T effect, int direction)
    {
        int value = Get(effect) + direction * Step;
        if (Kind == EffectSettingKind.Colour)
        {
            int count = Max - Min + 1;
            return Min + (((value - Min) % count) + count) % count;
        }

        return Math.Clamp(value, Min, Max);
    }

    public string Show(T effect) => Kind switch
    {
        EffectSettingKind.Colour => ((BlockColor)Get(effect)).ToString(),
        EffectSettingKind.Flag => Get(effect) != 0 ? "yes" : "no",
        _ => Get(effect).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
