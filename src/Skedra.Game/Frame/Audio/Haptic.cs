using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Frame.Audio;

/// <summary>
/// Vibration: three presets and named patterns through the platform's wrapper, switched on and off by
/// the player (the save record "haptic"). Every play does nothing while off or without a wrapper.
/// </summary>
public static class Haptic
{
    public static readonly HapticData HAPTIC_LIGHT = new(0.14f, 0.4f);
    public static readonly HapticData HAPTIC_MEDIUM = new(0.14f, 0.6f);
    public static readonly HapticData HAPTIC_HARD = new(0.14f, 0.8f);
    public static readonly HapticPattern PATTERN_LIGHT = new("light", new HapticEvent(1f, 0f, 0f, 0.3f));

    private static bool isActive = true;
    private static HapticSave? save;

    /// <summary>The platform's vibration, set by the platform before <see cref="Init"/> (none: unsupported).</summary>
    public static BaseHapticWrapper? WRAPPER { get; set; }
    public static bool IsInitialized { get; private set; }
    public static bool VerboseLogging { get; private set; }

    public static event Action<bool>? StateChanged;

    public static void Init()
    {
        save = SaveController.IsSaveLoaded ? SaveController.GetSaveObject<HapticSave>(HapticSave.KEY) : null;
        save ??= new HapticSave();
        isActive = save.IsActive;
        if (WRAPPER != null)
        {
            IsInitialized = true;
            WRAPPER.Init();
            WRAPPER.RegisterPattern(PATTERN_LIGHT);
        }
        else
        {
            Log.Warning("[Haptic]: Unsupported platform");
        }
    }

    public static void EnableVerboseLogging() => VerboseLogging = true;

    public static bool IsActive
    {
        get => isActive;
        set
        {
            isActive = value;
            if (save != null) save.IsActive = value;
            SaveController.MarkAsSaveIsRequired();
            if (VerboseLogging) Log.Info(string.Format("[Haptic]: Haptic state changed: {0}", value ? "Active" : "Disabled"));
            StateChanged?.Invoke(value);
        }
    }

    public static void Play(HapticData hapticData) => Play(hapticData.Duration, hapticData.Intensity);

    public static void Play(float duration, float intensity = 1f)
    {
        if (!isActive || WRAPPER == null) return;
        WRAPPER.Play(duration, intensity);
    }

    public static void Play(HapticPattern pattern) => Play(pattern.ID);

    public static void Play(string patternID)
    {
        if (!isActive || WRAPPER == null) return;
        WRAPPER.Play(patternID);
    }

    public static void RegisterPattern(HapticPattern pattern) => WRAPPER?.RegisterPattern(pattern);

    /// <summary>Plays a preset by name ("light", "medium", "hard"), or a registered pattern of that name.</summary>
    public static void PlayPreset(string name)
    {
        switch (name)
        {
            case "light": Play(HAPTIC_LIGHT); break;
            case "medium": Play(HAPTIC_MEDIUM); break;
            case "hard": Play(HAPTIC_HARD); break;
            default: Play(name); break;
        }
    }

    public static int PatternHash(string id) => SaveNameHash.Compute(id ?? string.Empty);

    public static void UnloadStatic()
    {
        isActive = true;
        save = null;
        IsInitialized = false;
        VerboseLogging = false;
        WRAPPER = null;
        StateChanged = null;
    }
}
