/*
 * Passes the board's sound and haptic requests to two delegates held in the current game's
 * LevelState; while a delegate is null, its requests do nothing.
 */
using Skedra.Game.Frame;

namespace Skedra.Game.Board;

/// <summary>Sounds and haptics the board asks for; the audio and haptics services plug in here.</summary>
[Skedra.Game.Frame.StaticUnload]
public static class BoardFeedback
{
    /// <summary>
    /// Looked up on every access and not kept in a static field, so hooks set under one game
    /// context are not called from another's board.
    /// </summary>
    private static LevelState State => GameContext.Current.Service<LevelState>();

    public const string SOUND_BLOCK_PICK = "blockPick";
    public const string SOUND_BLOCK_DESTROY = "blockDestroy";

    public static Action<string>? PlaySound { get => State.feedbackSound; set => State.feedbackSound = value; }

    public static Action? HapticHard { get => State.feedbackHaptic; set => State.feedbackHaptic = value; }

    public static void UnloadStatic() => Reset();

    public static void Reset()
    {
        PlaySound = null;
        HapticHard = null;
    }

    internal static void Sound(string name) => PlaySound?.Invoke(name);

    internal static void Hard() => HapticHard?.Invoke();
}
