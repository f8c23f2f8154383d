using Skedra.Game.Frame.Audio;

namespace Skedra.Game.Online;

/// <summary>The online layer's own sound kinds.</summary>
public enum OnlineAudioType
{
    CommonClick = 0,
}

/// <summary>Plays the interface click for the online layer's screens.</summary>
public static class AudioManager
{
    public static void PlayClip(OnlineAudioType audioType)
    {
        if (audioType != OnlineAudioType.CommonClick) return;
        if (AudioController.AudioClips?.buttonSound is { } clip) AudioController.PlaySound(clip, 1f, 1f, 0f);
    }
}
