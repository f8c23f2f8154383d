using Skedra.Game.Board;

namespace Skedra.Game.Editor;

/// <summary>
/// The editor's hold on a levels file: the content it was loaded with, which level is being edited (a new one
/// is added at the end when first saved), and saving through the checking writer.
/// </summary>
public sealed class EditorLevelFile
{
    private byte[] saved;
    private readonly byte[] opened;

    private EditorLevelFile(string contentRoot, BoardContent content, int? index, LevelData level)
    {
        ContentRoot = contentRoot;
        Content = content;
        Index = index;
        Editor = new LevelEditor(level, content.Visuals.FindFigure);
        opened = LevelSnapshot.Write(level);
        saved = index is null ? [] : opened;
    }

    public string ContentRoot { get; }

    public BoardContent Content { get; }

    /// <summary>The level's place in the file, counted from 0; null until a new level is first saved.</summary>
    public int? Index { get; private set; }

    public LevelEditor Editor { get; }

    public string Path => System.IO.Path.Combine(ContentRoot, BoardContentLoader.LevelsFile);

    /// <summary>True while the level differs from what the file holds.</summary>
    public bool HasUnsavedChanges => !LevelSnapshot.Write(Editor.Level).AsSpan().SequenceEqual(saved);

    /// <summary>True when closing now would lose an edit: a new level nobody has touched yet loses nothing.</summary>
    public bool HasWorkToLose => HasUnsavedChanges && !(Index is null && LevelSnapshot.Write(Editor.Level).AsSpan().SequenceEqual(opened));

    /// <summary>Loads the content folder and the level at <paramref name="index"/> (from 0), or a new level when null.</summary>
    public static EditorLevelFile? Open(string contentRoot, int? index, out string? error)
    {
        var loaded = BoardContentLoader.Load(contentRoot);
        if (loaded.Value is not { } content)
        {
            error = string.Join("\n", loaded.Errors);
            return null;
        }

        var levels = content.LevelDatabase.Levels;
        if (index is { } i && (i < 0 || i >= levels.Count))
        {
            error = $"there is no level {i + 1}; the file holds levels 1 to {levels.Count}";
            return null;
        }

        error = null;
        var level = index is { } at ? levels[at] : LevelEditor.NewLevel(8, 10);
        return new EditorLevelFile(contentRoot, content, index, level);
    }

    /// <summary>Writes the level into the file; null when written, else why not (the file is then as it was).</summary>
    public string? Save()
    {
        var levels = new List<LevelData>(Content.LevelDatabase.Levels);
        var level = LevelSnapshot.Copy(Editor.Level);
        int index = Index ?? levels.Count;
        if (index == levels.Count)
        {
            levels.Add(level);
        }
        else
        {
            levels[index] = level;
        }

        if (LevelsFileWriter.Write(Path, levels, Content.Visuals.FindFigure) is { } problem)
        {
            return problem;
        }

        Content.LevelDatabase.Levels = levels;
        Index = index;
        saved = LevelSnapshot.Write(level);
        return null;
    }
}
