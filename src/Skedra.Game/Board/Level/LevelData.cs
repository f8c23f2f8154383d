using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>One level: a board described cell by cell. Defaults are those of a new level in the tools.</summary>
public sealed class LevelData
{
    /// <summary>Board size in cells, borders included (X = width, Y = height).</summary>
    public CellPosition Size { get; set; } = new(8, 8);

    /// <summary>One element per board cell.</summary>
    public List<LevelElementData> LevelElements { get; set; } = [];

    /// <summary>Time limit in seconds.</summary>
    public float Duration { get; set; } = 115f;

    public LevelType Type { get; set; } = LevelType.Normal;

    /// <summary>Designers' note; no game rule reads it.</summary>
    public string? SpecialNote { get; set; }

    /// <summary>The level may be chosen when a random level is needed.</summary>
    public bool UseInRandomizer { get; set; } = true;

    /// <summary>The level as JSON, gzip-compressed and Base64-encoded.</summary>
    public string GetCompressedLevelString() => LevelStringCodec.Encode(this);

    /// <summary>
    /// Overwrites this record from a compressed level string and returns it. When the string cannot be
    /// decoded, or decodes to a malformed level, the error is logged, the record stays exactly as it
    /// was and the answer is null.
    /// </summary>
    public LevelData? DecompressLevel(string compressedLevelString)
    {
        if (TryDecompressLevel(compressedLevelString, out string? error))
        {
            return this;
        }

        Log.Error($"Level could not be decoded: {error}");
        return null;
    }

    /// <summary>
    /// As <see cref="DecompressLevel"/>, handing the reason of a failure to the caller. With
    /// <paramref name="figures"/> every block's footprint is checked as in the shipped content.
    /// </summary>
    public bool TryDecompressLevel(string compressedLevelString, out string? error, Func<BlockType, LevelFigure?>? figures = null)
    {
        if (!LevelStringCodec.TryDecodeJson(compressedLevelString, out string json, out error))
        {
            return false;
        }

        return TryOverwriteFromJson(json, out error, figures: figures);
    }

    /// <summary>
    /// Overwrites this record from the level JSON: present keys replace their field (a present list
    /// replaces the whole list), absent keys keep theirs. All or nothing: the merged level must be well formed.
    /// Keys the level does not know are skipped, unless <paramref name="rejectUnknownKeys"/> asks for a fault.
    /// </summary>
    public bool TryOverwriteFromJson(string json, out string? error, bool rejectUnknownKeys = false, Func<BlockType, LevelFigure?>? figures = null)
    {
        var merged = ShallowCopy();
        if (!LevelJson.TryOverwrite(merged, json, rejectUnknownKeys, out error))
        {
            return false;
        }

        var problems = LevelValidator.Validate(merged, figures);
        if (problems.Count > 0)
        {
            error = problems[0];
            return false;
        }

        CopyFrom(merged);
        return true;
    }

    /// <summary>The level JSON exactly as it goes into the compressed string.</summary>
    public string ToJson(bool indented = false) => LevelJson.Write(this, indented);

    public void ApplyDurationOverride(int duration) => Duration = duration;

    internal LevelData ShallowCopy() => (LevelData)MemberwiseClone();

    private void CopyFrom(LevelData other)
    {
        Size = other.Size;
        LevelElements = other.LevelElements;
        Duration = other.Duration;
        Type = other.Type;
        SpecialNote = other.SpecialNote;
        UseInRandomizer = other.UseInRandomizer;
    }
}
