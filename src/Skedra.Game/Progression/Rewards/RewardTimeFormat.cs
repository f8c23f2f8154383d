/*
 * Turns a remaining time into countdown text, choosing the form by its largest non-zero unit.
 */
using System.Globalization;

namespace Skedra.Game.Progression.Rewards;

/// <summary>How a countdown reads: "59:07", "3:05:00", and with whole days "1d 03:05:00".</summary>
public static class RewardTimeFormat
{
    public static string Countdown(TimeSpan remaining)
    {
        // An overdue time reads "00:00" instead of showing negative parts.
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        var inv = CultureInfo.InvariantCulture;
        // These are parts, not totals: 65 minutes has Minutes 5 and Hours 1, giving "1:05:00".
        var minSec = remaining.Minutes.ToString("00", inv) + ":" + remaining.Seconds.ToString("00", inv);
        if (remaining.Days > 0) return remaining.Days.ToString(inv) + "d " + remaining.Hours.ToString("00", inv) + ":" + minSec;
        if (remaining.Hours > 0) return remaining.Hours.ToString(inv) + ":" + minSec;
        return minSec;
    }
}
