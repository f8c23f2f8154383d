using Skedra.Engine;

namespace Skedra.Game.Frame.Audio;

/// <summary>
/// The game's clip set. The first seven are the ones the frame's code names; the rest are the
/// mechanics', power-ups' and pages' sounds. Clips can also be found by name for the places that
/// ask for a sound by its name.
/// </summary>
public sealed class AudioClips
{
    private readonly Dictionary<string, AudioClip> byName = new(StringComparer.Ordinal);

    public AudioClip? buttonSound;
    public AudioClip? blockPick;
    public AudioClip? blockDestroy;
    public AudioClip? win;
    public AudioClip? lose;
    public AudioClip? revive;
    public AudioClip? actionDone;

    public AudioClip? blockDrop;
    public AudioClip? coinsAppear;
    public AudioClip? coinCollect;
    public AudioClip? lifeReceived;
    public AudioClip? iceTurn;
    public AudioClip? iceBreak;
    public AudioClip? keyCollect;
    public AudioClip? chainOpen;
    public AudioClip? bombTick;
    public AudioClip? bombExplosion;
    public AudioClip? hammerHit;
    public AudioClip? ropeCut;
    public AudioClip? doorsOpen;
    public AudioClip? doorsClose;
    public AudioClip? magnet;
    public AudioClip? powerUpActivate;
    public AudioClip? freezeTimer;
    public AudioClip? starCollect;
    public AudioClip? popupOpen;
    public AudioClip? popupClose;
    public AudioClip? menuMusic;
    public AudioClip? gameMusic;

    /// <summary>Every clip of the set under its name.</summary>
    public IReadOnlyDictionary<string, AudioClip> All => byName;

    public AudioClip? Get(string name) => name != null && byName.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>Adds a clip under its name and fills the field of that name, when there is one.</summary>
    public AudioClips Add(AudioClip clip)
    {
        byName[clip.Name] = clip;
        var field = typeof(AudioClips).GetField(clip.Name);
        if (field != null && field.FieldType == typeof(AudioClip)) field.SetValue(this, clip);
        return this;
    }
}
