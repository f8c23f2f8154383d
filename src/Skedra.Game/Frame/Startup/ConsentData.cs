/*
 * Exposes the consent flag and tracking status held in the current game's StartupState, so both
 * values change with the context. The property setters are private, so outside callers write
 * through the two Set methods.
 */
namespace Skedra.Game.Frame.Startup;

public enum ATTStatus
{
    /// <summary>
    /// Zero, so a status nobody has set reads as undecided.
    /// </summary>
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}

/// <summary>The player's consent state; no consent service in this build sets it.</summary>
[StaticUnload]
public static class ConsentData
{
    private static StartupState State => GameContext.Current.Startup;

    public static bool IsConsentGiven { get => State.IsConsentGiven; private set => State.IsConsentGiven = value; }

    public static ATTStatus ATTStatus { get => State.ATTStatus; private set => State.ATTStatus = value; }

    public static void SetConsentGiven(bool given) => IsConsentGiven = given;

    public static void SetATTStatus(ATTStatus status) => ATTStatus = status;

    public static void UnloadStatic()
    {
        IsConsentGiven = false;
        ATTStatus = ATTStatus.NotDetermined;
    }
}
