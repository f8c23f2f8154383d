/*
 * Loads the real content folder on first use and shares the result between tests; a failed load
 * fails the test that asked, with the reported errors joined into its message.
 */
using Skedra.Game.Board;
using Skedra.Game.Content;

namespace Skedra.Game.Tests.Board;

/// <summary>The repository's own content folder, loaded once.</summary>
internal static class ShippedContent
{
    public static string Root { get; } = ContentPaths.Find(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException("no content folder above the test binaries");

    /// <summary>
    /// Lazy also keeps an exception thrown in here, so later readers get the same failure without a
    /// new load.
    /// </summary>
    private static readonly Lazy<BoardContent> Loaded = new(() =>
    {
        var result = BoardContentLoader.Load(Root);
        Assert.True(result.Succeeded, string.Join(Environment.NewLine, result.Errors));
        return result.Value!;
    });

    public static BoardContent Value => Loaded.Value;
}
