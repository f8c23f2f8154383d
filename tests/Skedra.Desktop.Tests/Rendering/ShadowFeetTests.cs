/*
 * Checks the ground rectangle that ShadowFeet reports when its casters differ between two records.
 * Each case commits a record of two casters, begins a second one that differs in the named way,
 * and asks for the difference before any commit.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Desktop.Tests.Rendering;

/// <summary>Which part of the contact shadow's coverage a change of its casters touches.</summary>
public class ShadowFeetTests
{
    private static readonly Vector4 A = new(0, 0, 1, 1), B = new(4, 4, 5, 6), Moved = new(2, 0, 3, 1);

    // The expected ground rectangle (x0, z0, x1, z1); none when the coverage holds.
    public static TheoryData<string, float[]?> Changes => new()
    {
        { "nothing changed", null },
        { "a caster moved", [0, 0, 3, 1] },      // where it fell and where it falls now
        { "a caster changed shape in place", [0, 0, 1, 1] },
        { "a caster left", [4, 4, 5, 6] },
        { "a caster joined", [2, 0, 3, 1] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheChangedRectangleHoldsOldAndNewFootprints(string change, float[]? expected)
    {
        EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        var first = new SceneObject("a").AddComponent<MeshRenderer>();
        var second = new SceneObject("b").AddComponent<MeshRenderer>();
        var third = new SceneObject("c").AddComponent<MeshRenderer>();
        var feet = new ShadowFeet();
        feet.Begin();
        feet.Add(first, 1, A);
        feet.Add(second, 1, B);
        feet.Commit();

        feet.Begin();
        switch (change)
        {
            case "a caster moved": feet.Add(first, 2, Moved); feet.Add(second, 1, B); break;
            // The footprint is the same as before, so only the second argument, going from 1 to 2,
            // can reveal this change.
            case "a caster changed shape in place": feet.Add(first, 2, A); feet.Add(second, 1, B); break;
            case "a caster left": feet.Add(first, 1, A); break;
            case "a caster joined": feet.Add(first, 1, A); feet.Add(second, 1, B); feet.Add(third, 1, Moved); break;
            // This serves "nothing changed"; a misspelt case name would land here too and fail
            // against its expected rectangle.
            default: feet.Add(first, 1, A); feet.Add(second, 1, B); break;
        }
        var changed = feet.Changed();
        // For the moved caster, (0, 0, 1, 1) joined with (2, 0, 3, 1) gives (0, 0, 3, 1).
        Assert.True(expected == null ? changed == null : changed == new Vector4(expected[0], expected[1], expected[2], expected[3]), $"{change}: {changed}");
    }
}
