namespace Skedra.Game.Content;

/// <summary>
/// Finds the designer content folder: the first folder named "content" found walking up from the
/// application's base directory. Tests and tools may point it elsewhere with <see cref="Override"/>.
/// </summary>
public static class ContentPaths
{
    public const string FolderName = "content";

    private static string? cachedRoot;

    /// <summary>When set, the content root used instead of the search.</summary>
    public static string? Override { get; set; }

    /// <summary>The content root, or null when none is found.</summary>
    public static string? Root => Override ?? (cachedRoot ??= Find(AppContext.BaseDirectory));

    /// <summary>The path of a file under the content root; throws when there is no content root.</summary>
    public static string File(string relativePath) =>
        Path.Combine(Root ?? throw new DirectoryNotFoundException($"No \"{FolderName}\" folder above {AppContext.BaseDirectory}."), relativePath);

    /// <summary>Walks up from <paramref name="start"/> to the first folder holding a "content" folder.</summary>
    public static string? Find(string start)
    {
        for (var directory = new DirectoryInfo(start); directory is not null; directory = directory.Parent)
        {
            string candidate = Path.Combine(directory.FullName, FolderName);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public static void Reset()
    {
        Override = null;
        cachedRoot = null;
    }
}
