/*
 * Reads a loosely shaped JSON reward and passes it on to be applied to the player's state.
 * ApplyReward calls ParseReward, which fills a RewardGrantData field by field through ReadInt and
 * the two Collect methods, then gives the result to the adapter. Parsing is static and changes no
 * player state, so it can also be used just to show a reward. Fields are accepted under more than
 * one name, and numbers may arrive as text.
 */
using System.Globalization;
using System.Text.Json;

namespace Skedra.Game.Online;

/// <summary>
/// Turns the reward object the server attaches to purchases and redemptions into a <see cref="RewardGrantData"/>
/// and hands it to the game's adapter. Malformed parts contribute nothing; they never throw.
/// </summary>
public sealed class RewardService(IGameRewardAdapter? adapter)
{
    public IGameRewardAdapter? Adapter { get; } = adapter;

    /// <summary>True when the reward parsed to something and the adapter applied some of it.</summary>
    public bool ApplyReward(JsonElement? reward)
    {
        var grant = ParseReward(reward);
        // False covers a reward with nothing in it, a missing adapter and an adapter that applied
        // nothing; the caller cannot tell these apart.
        return grant is { HasAnyReward: true } && Adapter != null && Adapter.ApplyReward(grant);
    }

    public static RewardGrantData? ParseReward(JsonElement? reward)
    {
        // A C# null, a JSON null and any value that is not an object all end here.
        if (reward is not { ValueKind: JsonValueKind.Object } obj) return null;
        var grant = new RewardGrantData();
        var taken = 0;

        var coins = ReadInt(obj, "coins", "coin");
        if (coins > 0)
        {
            grant.Coins = coins;
            taken++;
        }
        taken += CollectItems(obj, grant);
        taken += CollectSkins(obj, grant);
        // Skin 0 is a valid choice, so the test below accepts zero, unlike those for coins and the
        // two counters. An absent field reads as -1 and fails all of them.
        var current = ReadInt(obj, "current_skin", "currentSkin");
        if (current >= 0)
        {
            grant.CurrentSkinIndex = current;
            taken++;
        }
        var gift = ReadInt(obj, "direct_gift_index", "directGiftIndex");
        if (gift > 0)
        {
            grant.DirectGiftIndex = gift;
            taken++;
        }
        var offer = ReadInt(obj, "special_offer_seq", "specialOfferSeq");
        if (offer > 0)
        {
            grant.SpecialOfferSeq = offer;
            taken++;
        }
        return taken > 0 && grant.HasAnyReward ? grant : null;
    }

    /// <summary>The first of the keys present whose value is a 32-bit integer (a number or a text holding one); −1 when none.</summary>
    public static int ReadInt(JsonElement obj, params string[] keys)
    {
        if (obj.ValueKind != JsonValueKind.Object) return -1;
        foreach (var key in keys)
        {
            // An unreadable value falls through to the next name: "coins":"abc" with "coin":5
            // gives 5, while "coins":0 gives 0 and stops the search.
            if (obj.TryGetProperty(key, out var value) && TryInt(value, out var number)) return number;
        }
        return -1;
    }

    /// <summary>
    /// Fractions and values beyond the int range fail, as does text with spaces; a leading sign is
    /// accepted.
    /// </summary>
    private static bool TryInt(JsonElement value, out int number)
    {
        number = 0;
        return value.ValueKind switch
        {
            JsonValueKind.Number => value.TryGetInt32(out number),
            JsonValueKind.String => int.TryParse(value.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number),
            _ => false,
        };
    }

    /// <summary>
    /// Accepts a map such as {"3":2} or a list such as [{"id":3,"count":2}]; both grant two of item
    /// 3. Repeated types add up in AddItem, and the returned count is of entries taken, not
    /// distinct types.
    /// </summary>
    private static int CollectItems(JsonElement obj, RewardGrantData grant)
    {
        if (!obj.TryGetProperty("items", out var items)) return 0;
        var taken = 0;
        if (items.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in items.EnumerateObject())
            {
                if (!int.TryParse(property.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var type) || type < 0) continue;
                if (!TryInt(property.Value, out var amount) || amount <= 0) continue;
                grant.AddItem(type, amount);
                taken++;
            }
        }
        else if (items.ValueKind == JsonValueKind.Array)
        {
            foreach (var element in items.EnumerateArray())
            {
                // An element that is not an object reads as -1 here and is skipped.
                var type = ReadInt(element, "item_type", "itemType", "id");
                var amount = ReadInt(element, "item_count", "itemCount", "count");
                if (type < 0 || amount <= 0) continue;
                grant.AddItem(type, amount);
                taken++;
            }
        }
        return taken;
    }

    private static int CollectSkins(JsonElement obj, RewardGrantData grant)
    {
        // The name "skins" is tried only when "skin_unlocks" is absent.
        if (!obj.TryGetProperty("skin_unlocks", out var skins) && !obj.TryGetProperty("skins", out skins)) return 0;
        if (skins.ValueKind != JsonValueKind.Array) return 0;
        var taken = 0;
        foreach (var element in skins.EnumerateArray())
        {
            if (!TryInt(element, out var index)) continue;
            grant.SkinUnlocks.Add(index);
            taken++;
        }
        return taken;
    }
}
