using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>
/// Combined blocks: the blocks whose combine effects share a group id move as one while those effects are
/// on. <see cref="BoardEffect.Counter"/> holds the member's connectors, one bit per later member of the
/// group it touches (by place in the group), so the compact key carries them.
/// When a member leaves, its effect goes off and the first member still combined takes it out of the
/// group and drops its connectors to it; a member left alone, or left without connectors, lets go too,
/// and so on down the group.
/// </summary>
public sealed class CombineRule : IBoardEffectRule
{
    public static readonly CombineRule Instance = new();

    /// <summary>Connector bits fit the key's byte for this many members; a longer group is refused by the level check.</summary>
    public const int MaxMembers = 7;

    /// <summary>Side by side in this order; the connectors are found looking this way from each cell.</summary>
    public static readonly CellPosition[] DIRECTIONS = [new(0, 1), new(0, -1), new(1, 0), new(-1, 0)];

    public void Init(BoardModel model, BoardEffect effect)
    {
        var group = Group(model, effect);
        int self = group.IndexOf(effect);
        int mask = 0;
        for (int b = self + 1; b < Math.Min(group.Count, MaxMembers); b++)
        {
            if (Touch(effect.Block!, group[b].Block!))
            {
                mask |= 1 << b;
            }
        }

        effect.Counter = mask;
    }

    public void OnBlockCollected(BoardModel model, BoardEffect effect)
    {
        var list = new List<BoardEffect>();
        foreach (var member in Group(model, effect))
        {
            if (member.IsActive)
            {
                list.Add(member);
            }
        }

        Release(model, effect, list);
    }

    public IReadOnlyList<BoardBlock> CarriedBlocks(BoardModel model, BoardEffect effect) => Members(model, effect);

    /// <summary>The group's members still combined, in board order: the blocks a pick of any of them carries.</summary>
    public static List<BoardBlock> Members(BoardModel model, BoardEffect effect)
    {
        var members = new List<BoardBlock>();
        if (!effect.IsActive)
        {
            return members;
        }

        foreach (var member in Group(model, effect))
        {
            if (member.IsActive)
            {
                members.Add(member.Block!);
            }
        }

        return members;
    }

    /// <summary>Every combine effect with the same group id, in board order, whether on or not.</summary>
    public static List<BoardEffect> Group(BoardModel model, BoardEffect effect)
    {
        var group = new List<BoardEffect>();
        int id = effect.BlockData!.CombineGroupID;
        foreach (var other in model.Effects)
        {
            if (other.BlockData is { Type: BlockEffectType.Combines } data && data.CombineGroupID == id)
            {
                group.Add(other);
            }
        }

        return group;
    }

    /// <summary>Whether a cell of one block sits next to a cell of the other.</summary>
    public static bool Touch(BoardBlock a, BoardBlock b)
    {
        foreach (var cellA in a.OccupiedCells())
        {
            foreach (var step in DIRECTIONS)
            {
                foreach (var cellB in b.OccupiedCells())
                {
                    if (cellA + step == cellB)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>The connector bit of a member, by its place in the group.</summary>
    public static int Bit(BoardModel model, BoardEffect member)
    {
        int index = Group(model, member).IndexOf(member);
        return index is >= 0 and < MaxMembers ? 1 << index : 0;
    }

    private static void Release(BoardModel model, BoardEffect member, List<BoardEffect> list)
    {
        if (!model.Disable(member))
        {
            return;
        }

        // A snapshot: the list shrinks during the walk, and later members find the leaver already gone.
        foreach (var other in list.ToArray())
        {
            if (other.IsActive && other != member)
            {
                OnLinkedBlockReleased(model, other, member, list);
            }
        }
    }

    private static void OnLinkedBlockReleased(BoardModel model, BoardEffect other, BoardEffect member, List<BoardEffect> list)
    {
        if (!list.Remove(member))
        {
            return;
        }

        other.Counter &= ~Bit(model, member);
        if (list.Count < 2 || other.Counter == 0)
        {
            Release(model, other, list);
        }
    }
}
