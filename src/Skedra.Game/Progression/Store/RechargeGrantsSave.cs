using Skedra.Game.Frame.Save;

namespace Skedra.Game.Progression.Store;

/// <summary>
/// "Recharge Grants": the purchase tokens and order numbers already paid out, kept in the player's save so
/// that the coins and the note of having paid them are written together. The newest entries are kept.
/// </summary>
public sealed class RechargeGrantsSave : ISaveObject
{
    public const string KEY = "Recharge Grants";
    public const int MaxEntries = 500;

    public string[] grantKeys = Array.Empty<string>();

    public bool Contains(IEnumerable<string> keys) => keys.Any(k => Array.IndexOf(grantKeys, k) >= 0);

    public void Add(IEnumerable<string> keys)
    {
        var list = grantKeys.ToList();
        foreach (var key in keys)
        {
            if (!list.Contains(key)) list.Add(key);
        }
        grantKeys = list.Skip(Math.Max(0, list.Count - MaxEntries)).ToArray();
    }

    public void Flush() { }
}
