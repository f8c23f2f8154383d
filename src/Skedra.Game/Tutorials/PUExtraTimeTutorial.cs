/*
 * Only configures the inherited lesson, which PUTutorial runs from lifting the button to restoring
 * the count.
 */
using Skedra.Game.PowerUps;

namespace Skedra.Game.Tutorials;

/// <summary>The timer freeze: one press holds the clock.</summary>
public sealed class PUExtraTimeTutorial : PUTutorial
{
    /// <summary>
    /// Measured up from the bottom edge, so the message sits 105 units lower than the inherited
    /// 755.
    /// </summary>
    public const float EXTRA_TIME_MESSAGE_OFFSET = 650f;

    public PUExtraTimeTutorial()
    {
        tutorialId = TutorialID.PUExtraTime;
        firstMessage = "Short of time? <color={0}>Freeze</color><br>the clock for a while!";
    }

    public override PUType PowerUpType => PUType.FreezeTimer;

    protected override float HighlightMessageOffset => EXTRA_TIME_MESSAGE_OFFSET;
}
