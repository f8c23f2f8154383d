using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>A designer marker on scaled interface elements; it has no behaviour of its own.</summary>
public sealed class ScaleRate : Component
{
    public bool UseMinner;
}
