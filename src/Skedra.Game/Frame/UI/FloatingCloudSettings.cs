namespace Skedra.Game.Frame.UI;

/// <summary>One flying-coins cloud: its name, how far coins scatter, what a coin looks like and its sounds.</summary>
public sealed class FloatingCloudSettings
{
    public const float DEFAULT_RADIUS = 200f;

    public string name = "";
    public float cloudRadius = DEFAULT_RADIUS;
    /// <summary>Template of one coin; empty builds the default coin.</summary>
    public string prefab = "";
    /// <summary>Icon drawn on a default coin when set (a sprite name).</summary>
    public string? sprite;
    public string appearAudioClip = UISounds.COINS_APPEAR;
    public string collectAudioClip = UISounds.COIN_COLLECT;
}
