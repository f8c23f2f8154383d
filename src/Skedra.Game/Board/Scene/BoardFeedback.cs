namespace Skedra.Game.Board;

/// <summary>Sounds and haptics the board asks for; the audio and haptics services plug in here.</summary>
[Skedra.Game.Frame.StaticUnload]
public static class BoardFeedback
{
    public const string SOUND_BLOCK_PICK = "blockPick";
    public const string SOUND_BLOCK_DESTROY = "blockDestroy";

    public static Action<string>? PlaySound { get; set; }

    public static Action? HapticHard { get; set; }

    public static void UnloadStatic() => Reset();

    public static void Reset()
    {
        PlaySound = null;
        HapticHard = null;
    }

    internal static void Sound(string name) => PlaySound?.Invoke(name);

    internal static void Hard() => HapticHard?.Invoke();
}
