/*
 * Settings entry for the clock-freezing power-up: it adds a duration to the shared fields and
 * plays through a behaviour on its own new object under the holder.
 */
using Skedra.Engine;
using Skedra.Game.PowerUps.Freeze;

namespace Skedra.Game.PowerUps;

[System.Text.Json.Serialization.JsonUnmappedMemberHandling(System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
public sealed class PUFreezeTimerSettings : PUSettings
{
    public override PUType Type => PUType.FreezeTimer;

    /// <summary>Seconds the level clock stands still.</summary>
    public float timeFreezeDuration { get; set; } = 10f;

    public override PUBehavior CreateBehavior(SceneObject holder) => new SceneObject("Freeze Timer", holder.Transform).AddComponent<PUFreezeTimerBehavior>();

    /// <summary>
    /// Shared checks run first, so their fault is the one reported; NaN fails the comparison and
    /// infinity fails IsFinite.
    /// </summary>
    public override string? FindProblem() =>
        base.FindProblem() ?? (timeFreezeDuration > 0f && float.IsFinite(timeFreezeDuration) ? null : $"timeFreezeDuration: must be a positive number of seconds (found {timeFreezeDuration})");
}
