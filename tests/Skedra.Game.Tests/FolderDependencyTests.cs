using System.Text.RegularExpressions;

namespace Skedra.Game.Tests;

/// <summary>
/// The game's top folders (each its own namespace under Skedra.Game) depend one way: board core, then the
/// mechanics, then the flow and the pages, with the frame's services beneath them all. Two folders that use
/// each other, directly or round a longer loop, cannot be understood or changed one at a time.
/// </summary>
public class FolderDependencyTests
{
    private static readonly string GameSource = Path.Combine(RepoRoot(), "src", "Skedra.Game");

    private static readonly string[] Folders = Directory.GetDirectories(GameSource)
        .Select(Path.GetFileName).OfType<string>()
        .Where(name => name is not ("bin" or "obj"))
        .Order(StringComparer.Ordinal).ToArray();

    // Every namespace and type of the game, to tell "Frame.UiFactory" (a folder's type) from "Board.Cells" (a property).
    private static readonly HashSet<string> GameNames = typeof(global::Skedra.Game.Frame.GameContext).Assembly.GetTypes()
        .SelectMany(t => new[] { t.Namespace ?? "", (t.FullName ?? "").Replace('+', '.') })
        .SelectMany(NamespacePrefixes)
        .ToHashSet(StringComparer.Ordinal);

    [Fact]
    public void NoTwoTopFoldersUseEachOther()
    {
        var edges = new Dictionary<(string From, string To), string>();
        foreach (var from in Folders)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(GameSource, from), "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
                foreach (var to in FoldersUsedBy(File.ReadAllText(file), Folders, GameNames).Where(to => to != from))
                {
                    edges.TryAdd((from, to), Path.GetRelativePath(GameSource, file));
                }
            }
        }
        // The scan sees the uses it must: the pages do use the flow, and build the tutorials, which use the flow and the board.
        Assert.Contains(("Pages", "Flow"), edges.Keys);
        Assert.Contains(("Pages", "Tutorials"), edges.Keys);
        Assert.Contains(("Tutorials", "Flow"), edges.Keys);
        Assert.Contains(("Tutorials", "Board"), edges.Keys);

        var loop = FindLoop(Folders, edges.Keys);
        Assert.True(loop is null, loop is null ? "" :
            $"the folders {string.Join(" -> ", loop)} use each other: " +
            string.Join("; ", loop.Zip(loop.Skip(1)).Select(e => $"{edges[e]} uses {e.Second}")));
    }

    [Theory]
    [InlineData("using Skedra.Game.Frame.UI;", "Frame")]
    [InlineData("using static Skedra.Game.Board.BoardRules;", "Board")]
    [InlineData("using Look = global::Skedra.Game.Board.BoardLook;", "Board")]
    [InlineData("var x = Skedra.Game.Progression.Lives.LivesSystem.Lives;", "Progression")]
    [InlineData("Frame.UiFactory.Shade(c, 1f);", "Frame")]
    [InlineData("var cells = level.Board.Cells; Board.Cells.Clear();", "")]
    [InlineData("// see Skedra.Game.Pages for the views\nvar s = \"Skedra.Game.Flow\";", "")]
    [InlineData("using Skedra.Engine;\nusing Skedra.Game.Flow;\nusing Skedra.Game.Content;", "Content,Flow")]
    public void TheScanFindsNamespaceUsesAndNothingElse(string source, string expected)
    {
        var folders = FoldersUsedBy(source, ["Board", "Content", "Flow", "Frame", "Pages", "Progression"], GameNames);
        Assert.Equal(expected, string.Join(",", folders.Order(StringComparer.Ordinal)));
    }

    /// <summary>The top folders a source file names: by using directive, fully qualified, or relative to Skedra.Game.</summary>
    private static IEnumerable<string> FoldersUsedBy(string source, IReadOnlyCollection<string> folders, HashSet<string> gameNames)
    {
        // Strings and comments name no dependency.
        string code = Regex.Replace(source, @"""(?:[^""\\\n]|\\.)*""|//[^\n]*|/\*.*?\*/", " ", RegexOptions.Singleline);
        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in Regex.Matches(code, @"\bSkedra\.Game\.(\w+)"))
        {
            found.Add(m.Groups[1].Value);
        }
        // Inside namespace Skedra.Game.X, "Frame.UiFactory" means Skedra.Game.Frame.UiFactory.
        foreach (Match m in Regex.Matches(code, @"(?<![\w.])(\w+)\.(\w+)"))
        {
            if (gameNames.Contains($"Skedra.Game.{m.Groups[1].Value}.{m.Groups[2].Value}")) found.Add(m.Groups[1].Value);
        }
        return found.Where(folders.Contains);
    }

    /// <summary>A loop of folders as a path that starts and ends at the same folder (a pair first), or null when there is none.</summary>
    private static List<string>? FindLoop(IEnumerable<string> folders, IReadOnlyCollection<(string From, string To)> edges)
    {
        var pair = edges.Where(e => edges.Contains((e.To, e.From))).Order().FirstOrDefault();
        if (pair != default) return [pair.From, pair.To, pair.From];
        var next = edges.ToLookup(e => e.From, e => e.To);
        var done = new HashSet<string>();
        var path = new List<string>();

        List<string>? Visit(string folder)
        {
            int at = path.IndexOf(folder);
            if (at >= 0) return [.. path.Skip(at), folder];
            if (!done.Add(folder)) return null;
            path.Add(folder);
            foreach (var to in next[folder].Order(StringComparer.Ordinal))
            {
                if (Visit(to) is { } loop) return loop;
            }
            path.RemoveAt(path.Count - 1);
            return null;
        }

        return folders.Select(Visit).FirstOrDefault(loop => loop is not null);
    }

    private static IEnumerable<string> NamespacePrefixes(string name)
    {
        for (int dot = name.IndexOf('.'); dot >= 0; dot = name.IndexOf('.', dot + 1)) yield return name[..dot];
        yield return name;
    }

    private static string RepoRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Skedra.sln"))) dir = Path.GetDirectoryName(dir.TrimEnd(Path.DirectorySeparatorChar));
        return dir ?? throw new InvalidOperationException("Cannot find the repository root (Skedra.sln) above " + AppContext.BaseDirectory);
    }
}
