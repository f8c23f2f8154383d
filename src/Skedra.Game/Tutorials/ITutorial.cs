namespace Skedra.Game.Tutorials;

/// <summary>One guided tutorial as the registry sees it.</summary>
public interface ITutorial
{
    TutorialID TutorialID { get; }

    /// <summary>Running now: its highlight, pointer or message is on screen.</summary>
    bool IsActive { get; }

    bool IsFinished { get; }

    bool IsInitialised { get; }

    void Init();

    void StartTutorial();

    void FinishTutorial();

    /// <summary>Stops listening to everything it listened to; it may be initialised again afterwards.</summary>
    void Unload();
}
