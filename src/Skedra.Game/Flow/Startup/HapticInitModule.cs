/*
 * Start-up step that initialises haptics, then connects the interface and board hooks to them.
 */
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Flow.Startup;

[RegisterModule(HapticInitModule.NAME, core: false, order: 0)]
public sealed class HapticInitModule : InitModule
{
    public const string NAME = "Haptic";

    public bool verboseLogging;

    public override void CreateComponent()
    {
        // Comes before Init so that verbose logging is already on while Init runs.
        if (verboseLogging)
        {
            Haptic.EnableVerboseLogging();
        }
        Haptic.Init();
        UISounds.Haptics = Haptic.PlayPreset;
        // The hook passes no argument, so the lambda fixes the effect.
        BoardFeedback.HapticHard = () => Haptic.Play(Haptic.HAPTIC_HARD);
    }

    public override string ModuleName => NAME;
}
