/*
 * Decides whether a vibration request reaches the platform: the Play overloads end in one call on
 * WRAPPER, or in nothing when vibration is off or no wrapper is set. Set WRAPPER first, then call
 * Init, which reads the saved switch and registers the light pattern. Unload returns the service
 * to its starting state.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Frame.Audio;

/// <summary>Vibration of one game: on or off (kept in the save record), played through the platform's wrapper. Reached through <see cref="Haptic"/>.</summary>
public sealed class HapticService
{
    private bool isActive = true;
    private HapticSave? save;

    /// <summary>The platform's vibration, set by the platform before <see cref="Init"/> (none: unsupported).</summary>
    public BaseHapticWrapper? WRAPPER { get; set; }
    public bool IsInitialized { get; private set; }
    public bool VerboseLogging { get; private set; }

    public event Action<bool>? StateChanged;

    public void Init()
    {
        // The save must be loaded beforehand for the stored choice to be read; otherwise a fresh
        // record is used, with vibration on.
        save = SaveController.IsSaveLoaded ? SaveController.GetSaveObject<HapticSave>(HapticSave.KEY) : null;
        save ??= new HapticSave();
        isActive = save.IsActive;
        if (WRAPPER != null)
        {
            IsInitialized = true;
            WRAPPER.Init();
            WRAPPER.RegisterPattern(Haptic.PATTERN_LIGHT);
        }
        else
        {
            Log.Warning("[Haptic]: Unsupported platform");
        }
    }

    public void EnableVerboseLogging() => VerboseLogging = true;

    public bool IsActive
    {
        get => isActive;
        set
        {
            isActive = value;
            // There is no record before Init or after Unload; then only the field changes, and the
            // next Init overwrites it.
            if (save != null) save.IsActive = value;
            SaveController.MarkAsSaveIsRequired();
            if (VerboseLogging) Log.Info(string.Format("[Haptic]: Haptic state changed: {0}", value ? "Active" : "Disabled"));
            // Raised on every assignment, even of an unchanged value, and last, so listeners
            // already read the new state.
            StateChanged?.Invoke(value);
        }
    }

    public void Play(HapticData hapticData) => Play(hapticData.Duration, hapticData.Intensity);

    public void Play(float duration, float intensity = 1f)
    {
        if (!isActive || WRAPPER == null) return;
        WRAPPER.Play(duration, intensity);
    }

    /// <summary>
    /// Only the ID reaches the wrapper, not the pulses, so register the pattern first.
    /// </summary>
    public void Play(HapticPattern pattern) => Play(pattern.ID);

    public void Play(string patternID)
    {
        if (!isActive || WRAPPER == null) return;
        WRAPPER.Play(patternID);
    }

    /// <summary>
    /// Without a wrapper the pattern is dropped, not kept for later.
    /// </summary>
    public void RegisterPattern(HapticPattern pattern) => WRAPPER?.RegisterPattern(pattern);

    /// <summary>Plays a preset by name ("light", "medium", "hard"), or a registered pattern of that name.</summary>
    public void PlayPreset(string name)
    {
        switch (name)
        {
            case "light": Play(Haptic.HAPTIC_LIGHT); break;
            case "medium": Play(Haptic.HAPTIC_MEDIUM); break;
            case "hard": Play(Haptic.HAPTIC_HARD); break;
            default: Play(name); break;
        }
    }

    public void Unload()
    {
        isActive = true;
        save = null;
        IsInitialized = false;
        VerboseLogging = false;
        WRAPPER = null;
        StateChanged = null;
    }
}
