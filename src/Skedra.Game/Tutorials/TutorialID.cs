namespace Skedra.Game.Tutorials;

/// <summary>The guided tutorials; the member name keys the save record ("TUTORIAL:PUHammer").</summary>
public enum TutorialID
{
    None = 0,
    FirstLevel = 1,
    PUExtraTime = 2,
    PUHammer = 3,
    PUMagnet = 4,
}
