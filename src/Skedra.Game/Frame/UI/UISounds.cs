namespace Skedra.Game.Frame.UI;

/// <summary>
/// The sounds and haptic presets the pages ask for, by clip name. The audio and haptics modules plug their
/// players in at start-up; until then the pages stay silent.
/// </summary>
[StaticUnload]
public static class UISounds
{
    private static PagesState State => GameContext.Current.Pages;

    public const string BUTTON = "buttonSound";
    public const string LIFE_RECEIVED = "lifeReceived";
    public const string COINS_APPEAR = "coinsAppear";
    public const string COIN_COLLECT = "coinCollect";
    public const string HAPTIC_HARD = "hard";

    /// <summary>Plays a clip by name.</summary>
    public static Action<string>? Player { get => State.Player; set => State.Player = value; }

    /// <summary>Plays a haptic preset by name.</summary>
    public static Action<string>? Haptics { get => State.Haptics; set => State.Haptics = value; }

    public static void Play(string clip)
    {
        if (!string.IsNullOrEmpty(clip)) Player?.Invoke(clip);
    }

    public static void PlayButton() => Play(BUTTON);

    public static void Haptic(string preset) => Haptics?.Invoke(preset);

    public static void UnloadStatic()
    {
        Player = null;
        Haptics = null;
    }
}
