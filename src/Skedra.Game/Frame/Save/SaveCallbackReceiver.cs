using System.Collections;
using Skedra.Engine;

namespace Skedra.Game.Frame.Save;

/// <summary>
/// Lives on the save system's persistent scene object: saves a dirty save when the application
/// loses focus, saves and waits for the writer when it quits, and runs the auto-save loop.
/// </summary>
public sealed class SaveCallbackReceiver : Component
{
    public const string ObjectName = "[SAVE CALLBACK RECIEVER]";

    private Routine? autoSave;

    /// <summary>Every <paramref name="delaySeconds"/> of game time, a dirty save is written.</summary>
    public void StartAutoSave(float delaySeconds)
    {
        StopRoutine(autoSave);
        autoSave = delaySeconds > 0f ? StartRoutine(AutoSaveLoop(delaySeconds)) : null;
    }

    protected override void OnApplicationFocus(bool hasFocus) => SaveController.OnApplicationFocus(hasFocus);

    protected override void OnApplicationQuit() => SaveController.OnApplicationQuit();

    private static IEnumerator AutoSaveLoop(float delaySeconds)
    {
        var wait = new WaitForSeconds(delaySeconds);
        while (true)
        {
            yield return wait;
            SaveController.Save(false, true);
        }
    }
}
