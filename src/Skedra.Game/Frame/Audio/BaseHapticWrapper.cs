using Skedra.Engine;

namespace Skedra.Game.Frame.Audio;

/// <summary>What a platform's vibration service must offer the <see cref="Haptic"/> facade.</summary>
public abstract class BaseHapticWrapper
{
    public abstract void Init();
    public abstract void Play(float duration = 0.3f, float intensity = 1f);
    public abstract void Play(string patternID);
    public abstract void RegisterPattern(HapticPattern pattern);

    public static void Log(string message)
    {
        if (Haptic.VerboseLogging) Engine.Log.Info("[Haptic]: " + message);
    }

    /// <summary>Runs the action; a failure is logged, never thrown.</summary>
    public static bool Try(Action action, string errorMessage)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Engine.Log.Error("[Haptic]: " + errorMessage + " " + e);
            return false;
        }
    }
}
