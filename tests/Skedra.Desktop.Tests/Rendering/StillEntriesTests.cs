using Skedra.Engine;
using Rect = Skedra.Desktop.WorldLayers.RectInt;

namespace Skedra.Desktop.Tests.Rendering;

/// <summary>Where the kept picture must be drawn afresh after what stands still changed.</summary>
public class StillEntriesTests
{
    private static readonly Rect A = new(10, 10, 20, 20), B = new(100, 50, 120, 70), C = new(300, 300, 310, 330);

    // The expected rectangle as x0, y0, x1, y1; none when nothing is to be drawn afresh.
    public static TheoryData<string, int[]?> Changes => new()
    {
        { "nothing changed", null },
        { "one moved", [10, 10, 120, 70] },   // where it was and where it is now
        { "one left", [10, 10, 20, 20] },     // the hole where it stood
        { "one joined", [300, 300, 310, 330] },
        { "one hidden", [10, 10, 20, 20] },   // still listed, no longer drawn
        { "look changed in place", [10, 10, 20, 20] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheChangedRectangleCoversOldAndNewPlaces(string change, int[]? expected)
    {
        EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        var first = new SceneObject("a").AddComponent<MeshRenderer>();
        var second = new SceneObject("b").AddComponent<MeshRenderer>();
        var third = new SceneObject("c").AddComponent<MeshRenderer>();
        var entries = new StillEntries();
        entries.Begin();
        entries.Add(first, 1, A);
        entries.Add(second, 2, B);
        entries.Commit();

        entries.Begin();
        entries.Add(second, 2, B);
        switch (change)
        {
            case "nothing changed": entries.Add(first, 1, A); break;
            case "one moved": entries.Add(first, 3, B); break;
            case "one left": break;
            case "one joined": entries.Add(first, 1, A); entries.Add(third, 4, C); break;
            case "one hidden": entries.Add(first, 5, null); break;
            case "look changed in place": entries.Add(first, 6, A); break;
        }
        var changed = entries.Changed();
        Assert.Equal(expected, changed is { } c ? [c.X0, c.Y0, c.X1, c.Y1] : null);
    }

    [Fact]
    public void ARecordClearedOrCommittedIsTheBaseOfTheNextComparison()
    {
        EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        var r = new SceneObject("a").AddComponent<MeshRenderer>();
        var entries = new StillEntries();
        entries.Begin();
        entries.Add(r, 1, A);
        entries.Commit();
        entries.Begin();
        entries.Add(r, 2, B);
        entries.Commit();
        // Compared with the last commit (B), not the first (A).
        entries.Begin();
        entries.Add(r, 2, B);
        Assert.Null(entries.Changed());

        entries.Clear();
        Assert.Equal(B, entries.Changed()); // nothing on record: all that stands still now is new
    }
}
