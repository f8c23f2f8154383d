using System.Collections;

namespace Skedra.Game.Online;

/// <summary>What a start-up step reports: success, or a message saying why not (logged, never shown).</summary>
public readonly record struct BootstrapStepResult(bool Success, string Message)
{
    public static BootstrapStepResult Ok => new(true, "");

    public static BootstrapStepResult Failed(string message) => new(false, message);
}

/// <summary>
/// A service's part of the online start-up after sign-in: billing, order recovery. The service installs itself in its slot of <see cref="GoogleSdkBootstrapFlow"/>; an empty slot
/// is logged as not configured, and the start-up goes on. A step that fails or does not report within the
/// flow's wait never holds the start-up: play goes on without it.
/// </summary>
public interface IBootstrapStep
{
    /// <summary>Runs as a routine of the flow (its task host); reports once. A report after the wait is ignored.</summary>
    IEnumerator Run(GoogleSdkBootstrapFlow flow, Action<BootstrapStepResult> report);
}
