namespace Skedra.Game.Progression.Currencies;

/// <summary>How the flying-coins animation behaves for one currency.</summary>
public sealed class FloatingCloudCase
{
    public bool addToCloud { get; set; } = true;
    public float radius { get; set; } = 200f;
    /// <summary>Template drawn for each flying item; empty uses the currency's icon.</summary>
    public string specialPrefab { get; set; } = "";
    public string appearAudioClip { get; set; } = "coinsAppear";
    public string collectAudioClip { get; set; } = "coinCollect";
}
