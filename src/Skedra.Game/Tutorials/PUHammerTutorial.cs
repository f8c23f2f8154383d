using Skedra.Game.PowerUps;

namespace Skedra.Game.Tutorials;

/// <summary>The hammer: choose it, then tap a block to smash it.</summary>
public sealed class PUHammerTutorial : PUTutorial
{
    public PUHammerTutorial()
    {
        tutorialId = TutorialID.PUHammer;
        firstMessage = "Stuck? The hammer<br><color={0}>smashes</color> any block!";
        secondMessage = "<color={0}>Tap</color> a block to smash it!";
    }

    public override PUType PowerUpType => PUType.Hammer;
}
