namespace Skedra.Game.Frame.Audio;

/// <summary>What a sound is, for its player-controlled volume.</summary>
public enum AudioType
{
    Music = 0,
    Sound = 1,
}
