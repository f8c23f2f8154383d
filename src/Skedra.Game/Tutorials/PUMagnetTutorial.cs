using Skedra.Game.PowerUps;

namespace Skedra.Game.Tutorials;

/// <summary>The magnet: choose it, then tap a block to pull every block of its colour off the board.</summary>
public sealed class PUMagnetTutorial : PUTutorial
{
    public PUMagnetTutorial()
    {
        tutorialId = TutorialID.PUMagnet;
        firstMessage = "The magnet pulls out<br><color={0}>every block</color> of one colour!";
        secondMessage = "<color={0}>Tap</color> a block: all of its colour go!";
    }

    public override PUType PowerUpType => PUType.Magnet;
}
