using Skedra.Engine.UI;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Lives;

namespace Skedra.Game.Progression.Rewards;

/// <summary>The rewards of one game: the clock timed rewards run on (tests replace it).</summary>
public sealed class RewardsState
{
    // TimerRewardsHolder
    internal Func<DateTime> Clock = () => DateTime.UtcNow;
}
