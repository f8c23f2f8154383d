namespace Skedra.Engine;

/// <summary>A particle colour: a constant, or a random blend between two colours for each particle.</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public MinMaxColor(Color constant) : this(constant, constant) { }

    public bool IsConstant => Min == Max;

    public Color Evaluate(ref ParticleRandom random) => IsConstant ? Min : Color.LerpUnclamped(Min, Max, random.NextFloat());

    public static implicit operator MinMaxColor(Color constant) => new(constant);
}
