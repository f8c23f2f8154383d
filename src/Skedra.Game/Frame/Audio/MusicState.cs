using Skedra.Engine;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.Audio;

/// <summary>The music of one game: the active and default music sources and the clip each scene plays.</summary>
public sealed class MusicState
{
    // MusicSource
    internal MusicSource? defaultMusicSource;
    internal MusicSource? activeMusicSource;

    // SceneMusic
    internal readonly Dictionary<string, AudioClip> clipsByScene = new(StringComparer.Ordinal);
    internal EngineHost? installedOn;
}
