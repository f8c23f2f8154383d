namespace Skedra.Engine;

/// <summary>A particle value: a constant, or random between two values for each particle.</summary>
public readonly record struct MinMaxFloat(float Min, float Max)
{
    public MinMaxFloat(float constant) : this(constant, constant) { }

    public bool IsConstant => Min == Max;

    public float Evaluate(ref ParticleRandom random) => IsConstant ? Min : Mathx.LerpUnclamped(Min, Max, random.NextFloat());

    public static implicit operator MinMaxFloat(float constant) => new(constant);
}
