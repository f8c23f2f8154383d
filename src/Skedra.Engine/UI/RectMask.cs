namespace Skedra.Engine.UI;

/// <summary>Clips what its object and everything below it draw, and where they can be hit, to its rectangle.</summary>
public sealed class RectMask : Component
{
}
