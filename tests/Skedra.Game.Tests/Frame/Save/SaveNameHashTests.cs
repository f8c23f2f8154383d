using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tests.Frame.Save;

public class SaveNameHashTests
{
    // Expected values come from a separate Python script written from the algorithm's description
    // (the name's UTF-16LE code units walked in pairs, arithmetic masked to 32 bits, the result
    // read as signed), not from this code.
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("a", 372029373)]
    [InlineData("ab", 1093630535)]
    [InlineData("abc", 1099313834)]
    [InlineData("Lives", -649854631)]
    [InlineData("audio", 1527888204)]
    [InlineData("Vornet.LevelSave", 1977904921)]
    [InlineData("currency:0", -1172237503)]
    [InlineData("Skin Controller Save", -539011126)]
    [InlineData("ключ", -616938738)]
    [InlineData("é", 372029253)]
    [InlineData("\U0001F600", 1126268081)]
    [InlineData("ab\0cd", 1093630535)]
    [InlineData("\0abc", 371857150)]
    [InlineData("a\0", 372029373)]
    public void MatchesIndependentlyComputedValues(string name, int expected)
    {
        Assert.Equal(expected, SaveNameHash.Compute(name));
    }

    [Fact]
    public void EmbeddedNulEndsTheName()
    {
        Assert.Equal(SaveNameHash.Compute("Lives"), SaveNameHash.Compute("Lives\0ignored"));
        Assert.NotEqual(SaveNameHash.Compute("Lives"), SaveNameHash.Compute("Lives ignored"));
    }
}
