/*
 * Starts the tween system from the designer's settings: CreateComponent passes the three counts
 * and the logging flag to Tween.Init, then sets up the easing functions.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.Startup;

[RegisterModule(TweenInitModule.NAME, core: true, order: 800)]
public sealed class TweenInitModule : InitModule
{
    public const string NAME = "Tween";

    /// <summary>Names of designer ease curves; curves cannot be written in content yet.</summary>
    public string[] customEasingFunctions = [];
    public int tweensUpdateCount = 300;
    public int tweensFixedUpdateCount = 30;
    public int tweensLateUpdateCount;
    public bool verboseLogging;

    public override void CreateComponent()
    {
        Tween.Init(tweensUpdateCount, tweensFixedUpdateCount, tweensLateUpdateCount, verboseLogging);
        if (customEasingFunctions.Length > 0)
        {
            Log.Warning($"[Init]: {NAME}: custom ease curves ({string.Join(", ", customEasingFunctions)}) cannot be read from content yet; they fall back to linear.");
        }
        // Null is passed even when curve names are listed, since the names serve only for the
        // warning above.
        Ease.Init(null);
    }

    public override string ModuleName => NAME;
}
