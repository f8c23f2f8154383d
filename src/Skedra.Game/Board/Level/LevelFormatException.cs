namespace Skedra.Game.Board;

/// <summary>Raised inside the level readers for JSON of the wrong shape; never leaves them.</summary>
internal sealed class LevelFormatException(string path, string message)
    : Exception(path.Length == 0 ? message : $"{path}: {message}")
{
    public string Path { get; } = path;
}
