namespace Skedra.Game.Tests.Board;

/// <summary>Hands out a fixed sequence of draws (repeating the last) and counts them.</summary>
internal sealed class ScriptedRandom(params int[] draws) : Random
{
    public int Draws { get; private set; }

    public override int Next(int maxValue)
    {
        int value = draws[Math.Min(Draws, draws.Length - 1)];
        Draws++;
        Assert.InRange(value, 0, maxValue - 1);
        return value;
    }

    public override int Next() => throw new NotSupportedException("draws go through Next(maxValue)");

    public override int Next(int minValue, int maxValue) => throw new NotSupportedException("draws go through Next(maxValue)");
}
