using System.Numerics;

namespace Skedra.Desktop.Tests.Rendering;

/// <summary>The contact shadow's region keeps its place while a board empties, so a block leaving does not redraw the whole kept picture.</summary>
public class ShadowRegionTests
{
    private static readonly Vector4 Last = new(0f, 0f, 10f, 12f);

    // The casters' fitted region now; whether the last region is kept.
    public static TheoryData<string, Vector4, float, bool> Cases => new()
    {
        { "the same casters", Last, 0f, true },
        { "a block at the edge left: the casters shrank a little", new Vector4(0f, 1f, 10f, 11f), 0f, true },
        { "most blocks left: they fill under half of it", new Vector4(1f, 1f, 4f, 5f), 0f, false },
        { "a block moved past its edge", new Vector4(0f, 0f, 10.5f, 12f), 0f, false },
        { "a block below the old ground", Last, -0.2f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheRegionIsKeptWhileTheCastersFitAndFillHalfOfIt(string change, Vector4 fitted, float ground, bool kept)
    {
        var region = SceneRenderer.StableRegion((0.5f, 0f, Last), ground, fitted);
        Assert.True(region == (kept ? Last : fitted), $"{change}: {region}");
    }

    [Fact]
    public void WithoutAShadowBeforeTheFittedRegionIsUsed()
    {
        var fitted = new Vector4(1f, 1f, 8f, 10f);
        Assert.Equal(fitted, SceneRenderer.StableRegion((0f, 0f, Last), 0f, fitted));
    }
}
