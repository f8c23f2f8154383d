/*
 * Gives game code a static way to vibrate without holding per-game state itself. Each call looks
 * up the current game's service and forwards to it, so the on/off switch, wrapper and listeners
 * belong to that game. The presets and the light pattern are fixed values shared between games.
 */
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Frame.Audio;

/// <summary>The current game's vibration (<see cref="GameContext.Haptics"/>).</summary>
public static class Haptic
{
    private static HapticService Current => GameContext.Current.Haptics;

    public static readonly HapticData HAPTIC_LIGHT = new(0.14f, 0.4f);

    public static readonly HapticData HAPTIC_MEDIUM = new(0.14f, 0.6f);

    public static readonly HapticData HAPTIC_HARD = new(0.14f, 0.8f);

    /// <summary>
    /// Shares its ID with a preset name: Play("light") asks the wrapper for this pattern, while
    /// PlayPreset("light") plays the one-shot HAPTIC_LIGHT.
    /// </summary>
    public static readonly HapticPattern PATTERN_LIGHT = new("light", new HapticEvent(1f, 0f, 0f, 0.3f));

    /// <summary>The platform's vibration, set by the platform before <see cref="Init"/> (none: unsupported).</summary>
    public static BaseHapticWrapper? WRAPPER { get => Current.WRAPPER; set => Current.WRAPPER = value; }

    public static bool IsInitialized => Current.IsInitialized;

    public static bool VerboseLogging => Current.VerboseLogging;

    /// <summary>
    /// Handlers attach to the service that is current at that moment, so unsubscribe while the same
    /// game is current.
    /// </summary>
    public static event Action<bool>? StateChanged { add => Current.StateChanged += value; remove => Current.StateChanged -= value; }

    public static void Init() => Current.Init();

    public static void EnableVerboseLogging() => Current.EnableVerboseLogging();

    public static bool IsActive { get => Current.IsActive; set => Current.IsActive = value; }

    public static void Play(HapticData hapticData) => Current.Play(hapticData);

    public static void Play(float duration, float intensity = 1f) => Current.Play(duration, intensity);

    public static void Play(HapticPattern pattern) => Current.Play(pattern);

    public static void Play(string patternID) => Current.Play(patternID);

    public static void RegisterPattern(HapticPattern pattern) => Current.RegisterPattern(pattern);

    /// <summary>Plays a preset by name ("light", "medium", "hard"), or a registered pattern of that name.</summary>
    public static void PlayPreset(string name) => Current.PlayPreset(name);

    /// <summary>
    /// A null ID hashes as the empty string.
    /// </summary>
    public static int PatternHash(string id) => SaveNameHash.Compute(id ?? string.Empty);

    public static void UnloadStatic() => Current.Unload();
}
