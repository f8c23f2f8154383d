namespace Skedra.Game.Frame.Audio;

/// <summary>A range of two floats.</summary>
public readonly record struct DuoFloat(float First, float Second)
{
    public float Lerp(float t) => First + (Second - First) * t;
}
