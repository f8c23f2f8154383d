namespace Skedra.Engine;

/// <summary>How a spatial source fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, then minimum distance / distance, held beyond the maximum distance.</summary>
    Logarithmic,
    /// <summary>From full volume at the minimum distance to silence at the maximum distance.</summary>
    Linear,
    /// <summary>The roll-off curve, evaluated at distance / maximum distance.</summary>
    Custom,
}
