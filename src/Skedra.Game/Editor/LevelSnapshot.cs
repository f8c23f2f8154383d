using Skedra.Game.Board;

namespace Skedra.Game.Editor;

/// <summary>A level as the bytes of its level JSON: a deep copy that cannot share a list with the original.</summary>
internal static class LevelSnapshot
{
    public static byte[] Write(LevelData level) => LevelJson.WriteUtf8(level);

    public static LevelData Read(byte[] snapshot)
    {
        var level = new LevelData();
        if (!LevelJson.TryOverwrite(level, System.Text.Encoding.UTF8.GetString(snapshot), strict: true, out string? error))
        {
            throw new InvalidOperationException($"a level snapshot did not read back: {error}");
        }

        return level;
    }

    public static LevelData Copy(LevelData level) => Read(Write(level));
}
