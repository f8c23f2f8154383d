using System.Diagnostics;
using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>
/// Breadth-first search for the fewest moves that clear a board. A state is where each block stands (or
/// that it has gone) plus the rules' own bytes; a move carries one block through unit steps, wherever its
/// figure fits, to any cell it can reach, or out through a gate. Blocks are flooded one at a time, so a
/// state's successors are every cell every block can reach. Under rules where leaving never hurts, every
/// exit that opens is taken at once (an optimal solution can always take it first), so the search
/// branches only on carries and the fewest moves are the carries plus one exit per block. Under other
/// rules (doors, layers) the search goes in order of moves made plus blocks left, since every block still
/// needs a move to leave: states one exit apart are looked at together and carries only when no shorter
/// way is left, so it is still exact but looks at far fewer states than going move by move.
/// </summary>
public sealed class LevelSolver
{
    public const int DefaultMaxStates = 3_000_000;

    private readonly SolverBoard board;
    private readonly ISolverRules rules;
    private readonly int maxStates;
    private readonly int blockCount;
    private readonly int stateLength;

    // Flood-fill scratch, sized for the block with the most positions.
    private readonly int[] fillQueue;
    private readonly int[] fillParent;
    private readonly int[] fillStamp;
    private readonly int[][] reachedByBlock;
    private readonly int[] reachedCount;
    private readonly UInt128[] touched;
    private readonly int[][] regionMark;
    private int expansion;
    private UInt128 lastTouched;
    private int stamp;

    // A gate with effects (ice, chains) can open when a block leaves, with no cell vacated near the block it lets out.
    private readonly bool gatesChange;

    public LevelSolver(SolverBoard board, ISolverRules? rules = null, int maxStates = DefaultMaxStates)
    {
        this.board = board;
        // A board with mechanics plays by the model's rules; a plain one by the same geometry, precomputed.
        this.rules = rules ?? (board.Model.Effects.Count > 0 || board.Model.Obstacles.Count > 0 ? new BoardRules(board) : PlainRules.Instance);
        this.maxStates = maxStates;
        blockCount = board.Blocks.Count;
        stateLength = blockCount + this.rules.ExtraStateBytes;
        if (stateLength > StateKey.Capacity)
        {
            throw new SolverSetupException($"a state of {stateLength} bytes does not fit a key of {StateKey.Capacity}");
        }

        int most = board.Blocks.Count == 0 ? 1 : board.Blocks.Max(b => b.Origins.Length);
        fillQueue = new int[most];
        fillParent = new int[most];
        fillStamp = new int[most];
        reachedByBlock = [.. board.Blocks.Select(b => new int[b.Origins.Length])];
        reachedCount = new int[blockCount];
        touched = new UInt128[blockCount];
        regionMark = [.. board.Blocks.Select(b => new int[b.Origins.Length])];
        gatesChange = board.Model.Gates.Any(g => g.Effects.Count > 0);
    }

    public static SolveResult Solve(LevelData level, Func<BlockType, LevelFigure?> figures, ISolverRules? rules = null, int maxStates = DefaultMaxStates)
    {
        var clock = Stopwatch.StartNew();
        SolverBoard board;
        try
        {
            board = SolverBoard.Build(level, figures);
        }
        catch (SolverSetupException ex)
        {
            return new SolveResult(SolveStatus.Unsolvable, -1, 0, [], clock.Elapsed, ex.Message);
        }

        return new LevelSolver(board, rules, maxStates).Solve();
    }

    public SolveResult Solve()
    {
        var clock = Stopwatch.StartNew();
        if (FindHopelessBlock() is { } hopeless)
        {
            return new SolveResult(SolveStatus.Unsolvable, -1, 0, [], clock.Elapsed, hopeless);
        }

        // Read before any search: the rules leave the model in the last state they looked at.
        var start = new byte[stateLength];
        for (int b = 0; b < blockCount; b++)
        {
            // A block the model already took off (a hammer's, in the level report) starts gone.
            start[b] = board.Model.Blocks[b].IsGone ? StateKey.Gone : (byte)board.Blocks[b].StartPosition;
        }

        rules.InitExtraState(board, start.AsSpan(blockCount));
        // Groups only ever break up, so a block outside one at the start never needs asking again.
        for (int b = 0; b < blockCount; b++)
        {
            mayCombine[b] = rules.CarriedWith(board, b, start).Count > 0;
        }

        // A pair whose members both leave in one drag would make the shortcut miscount: search in full then.
        bool closure = rules.ExitsNeverHurt && !PairCanLeaveTogether(start);
        return Search(closure, start, clock) ?? Search(closure: false, start, clock)!;
    }

    /// <summary>
    /// Whether some pair could stand, as it is joined, with both members at a way out (other blocks and the
    /// rules aside): then one drag may take both out, and the search must weigh every exit. Checked before
    /// searching, since a shorter line through such a drag can lie beyond the first answer the shortcut finds.
    /// </summary>
    private bool PairCanLeaveTogether(byte[] start)
    {
        for (int b = 0; b < blockCount; b++)
        {
            if (!mayCombine[b] || start[b] == StateKey.Gone || rules.CarriedWith(board, b, start) is not [int m] || start[m] == StateKey.Gone)
            {
                continue;
            }

            var held = board.Blocks[b];
            var partner = board.Blocks[m];
            var offset = partner.Origins[start[m]] - held.Origins[start[b]];
            for (int p = 0; p < held.Origins.Length; p++)
            {
                if (held.Exits[p].Length > 0 && partner.PositionAt(held.Origins[p] + offset) is int q and >= 0 && partner.Exits[q].Length > 0)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The search; null when the shortcut meets a drag that takes both members of a pair out.</summary>
    private SolveResult? Search(bool closure, byte[] start, Stopwatch clock)
    {
        pairLeftTogether = false;
        var root = (byte[])start.Clone();
        if (closure)
        {
            TakeOpenExits(root, null);
        }

        // Node i: its key, the node it came from and the move that made it (block, the position it was
        // carried to or left from, and the gate when it left, else -1).
        var keys = new List<StateKey> { StateKey.Pack(root) };
        var parents = new List<int> { -1 };
        var moves = new List<(byte Block, byte Target, int Gate)> { default };
        var seen = new HashSet<StateKey> { keys[0] };
        long explored = 0;
        int goal = AllGone(root) ? 0 : -1;

        // Without the shortcut, and with no group that one move can take out at once (so each move takes
        // at most one block off), moves made plus blocks left never falls along a solution: an exit keeps
        // it, any other move raises it by one. Nodes are taken in that order, those of the current value
        // (now) before those of the next (later); a state reached again by fewer moves is queued again.
        bool ordered = !closure && Enumerable.Range(0, blockCount).All(b => rules.CarriedWith(board, b, root).Count == 0);
        var depth = new List<int> { 0 };
        var fewest = new Dictionary<StateKey, int> { [keys[0]] = 0 };
        var now = new List<int> { 0 };
        var later = new List<int>();
        int next = 0;

        var state = new byte[stateLength];
        var child = new byte[stateLength];
        while (goal < 0)
        {
            int head;
            if (ordered)
            {
                if (now.Count == 0)
                {
                    (now, later) = (later, now);
                    if (now.Count == 0)
                    {
                        break;
                    }
                }

                head = now[^1];
                now.RemoveAt(now.Count - 1);
                if (depth[head] > fewest[keys[head]])
                {
                    continue;
                }
            }
            else if (next < keys.Count)
            {
                head = next++;
            }
            else
            {
                break;
            }

            if (keys.Count >= maxStates)
            {
                return new SolveResult(SolveStatus.GaveUp, -1, explored, [], clock.Elapsed,
                    $"gave up after {keys.Count} states without an answer");
            }

            explored++;
            keys[head].Unpack(state);
            UInt128 occupied = Occupancy(state);
            // Fill every block first: taking exits after a carry needs to know where each one could go.
            expansion++;
            for (int b = 0; b < blockCount; b++)
            {
                reachedCount[b] = 0;
                touched[b] = 0;
                if (state[b] == StateKey.Gone || !rules.CanPick(board, b, state))
                {
                    continue;
                }

                if (mayCombine[b] && rules.CarriedWith(board, b, state).Count > 0)
                {
                    // A group moves as one; it is expanded on its own below.
                    continue;
                }

                var block = board.Blocks[b];
                reachedCount[b] = Flood(block, state[b], (occupied & ~block.Footprints[state[b]]) | rules.Barred(board, b, state), state, stopAtExit: false);
                Array.Copy(fillQueue, reachedByBlock[b], reachedCount[b]);
                touched[b] = lastTouched;
                for (int r = 0; r < reachedCount[b]; r++)
                {
                    regionMark[b][fillQueue[r]] = expansion;
                }
            }

            for (int b = 0; b < blockCount && goal < 0; b++)
            {
                if (state[b] != StateKey.Gone && mayCombine[b] && rules.CarriedWith(board, b, state) is { Count: > 0 } carried && rules.CanPick(board, b, state))
                {
                    goal = ExpandGroup(head, b, carried, state, occupied, child, keys, parents, moves, seen, closure);
                    if (pairLeftTogether)
                    {
                        return null;
                    }

                    continue;
                }

                var block = board.Blocks[b];
                int reached = reachedCount[b];
                if (reached == 0)
                {
                    continue;
                }

                UInt128 others = occupied & ~block.Footprints[state[b]];
                for (int r = 0; r < reached && goal < 0; r++)
                {
                    int position = reachedByBlock[b][r];
                    var exit = rules.FindExit(board, b, position, others, state);
                    state.CopyTo(child, 0);
                    int gate = -1;
                    if (exit is { } way)
                    {
                        // Reaching an open exit takes the block out: the game lets go of it there.
                        if (closure)
                        {
                            continue;
                        }

                        child[b] = StateKey.Gone;
                        rules.BeginMove();
                        rules.OnExit(board, b, position, way, child);
                        gate = way.Gate;
                    }
                    else if (position == state[b])
                    {
                        continue;
                    }
                    else
                    {
                        child[b] = (byte)position;
                    }

                    var key = StateKey.Pack(child);
                    if (closure)
                    {
                        // Every state already seen is one where no block can reach an exit, so a child
                        // equal to one needs no exits taken: it is a repeat. Most children are.
                        if (seen.Contains(key))
                        {
                            continue;
                        }

                        if (TakeOpenExitsAfterCarry(child, b, block.Footprints[state[b]]))
                        {
                            key = StateKey.Pack(child);
                        }
                    }

                    if (ordered)
                    {
                        int moved = depth[head] + 1;
                        if (fewest.TryGetValue(key, out int known) && known <= moved)
                        {
                            continue;
                        }

                        fewest[key] = moved;
                        depth.Add(moved);
                        (gate >= 0 && child[b] == StateKey.Gone ? now : later).Add(keys.Count);
                    }
                    else if (!seen.Add(key))
                    {
                        continue;
                    }

                    keys.Add(key);
                    parents.Add(head);
                    moves.Add(((byte)b, (byte)position, gate));
                    if (AllGone(child))
                    {
                        goal = keys.Count - 1;
                    }
                }
            }
        }

        if (goal < 0)
        {
            return new SolveResult(SolveStatus.Unsolvable, -1, explored, [], clock.Elapsed,
                $"no order of moves clears the board ({explored} states explored)");
        }

        var solution = Reconstruct(start, goal, parents, moves, closure);
        return new SolveResult(SolveStatus.Solved, solution.Count, explored, solution, clock.Elapsed, null);
    }

    /// <summary>
    /// A block that could not leave even alone on the board makes the level unsolvable at once: no gate of
    /// its colour, or none it fits through that it can reach. Rules only ever shut ways out, so this
    /// looks at the board's geometry alone.
    /// </summary>
    private string? FindHopelessBlock()
    {
        var none = new byte[stateLength];
        for (int b = 0; b < blockCount; b++)
        {
            var block = board.Blocks[b];
            if (board.Model.Blocks[b].IsGone)
            {
                continue;
            }

            if (board.Gates.All(g => g.Color != block.Color))
            {
                return $"block {block} has no gate of its colour";
            }

            int reached = Flood(block, block.StartPosition, 0, none, stopAtExit: false, rulesDecide: false);
            bool anyWayOut = false;
            for (int r = 0; r < reached && !anyWayOut; r++)
            {
                anyWayOut = block.Exits[fillQueue[r]].Length > 0;
            }

            if (!anyWayOut)
            {
                return $"block {block} can never reach a gate of its colour that it fits through";
            }
        }

        return null;
    }

    /// <summary>
    /// Breadth-first over the block's positions from <paramref name="from"/> through cells no other block
    /// covers; positions with an open exit are reached but not passed (the block would leave there),
    /// unless <paramref name="rulesDecide"/> is false: then every position the block fits is flooded.
    /// Answers the count of reached positions in <see cref="fillQueue"/>, or with
    /// <paramref name="stopAtExit"/> −(index + 1) of the first reached position with an open exit.
    /// </summary>
    private int Flood(SolverBlock block, int from, UInt128 others, ReadOnlySpan<byte> state, bool stopAtExit, bool rulesDecide = true)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(fillStamp);
            stamp = 1;
        }

        int count = 0;
        fillQueue[count++] = from;
        fillStamp[from] = stamp;
        fillParent[from] = -1;
        UInt128 touch = block.Footprints[from];
        for (int head = 0; head < count; head++)
        {
            int position = fillQueue[head];
            if (rulesDecide && block.Exits[position].Length > 0 && rules.FindExit(board, block.Index, position, others, state) is not null)
            {
                if (stopAtExit)
                {
                    return -(head + 1);
                }

                continue;
            }

            int slot = position * SolverBlock.NeighbourCount;
            for (int n = 0; n < SolverBlock.NeighbourCount; n++)
            {
                int next = block.Neighbours[slot + n];
                if (next < 0 || fillStamp[next] == stamp)
                {
                    continue;
                }

                touch |= block.Footprints[next];
                if ((block.Footprints[next] & others) != 0)
                {
                    continue;
                }

                fillStamp[next] = stamp;
                fillParent[next] = position;
                fillQueue[count++] = next;
            }
        }

        lastTouched = touch;
        return count;
    }

    /// <summary>
    /// Lets every block that can reach an open exit leave, until none can; records the moves when asked.
    /// Goes round the blocks and stops once every block has been tried since the last one left.
    /// </summary>
    private void TakeOpenExits(byte[] state, List<SolverMove>? record)
    {
        UInt128 occupied = Occupancy(state);
        for (int b = 0, triedSinceExit = 0; triedSinceExit < blockCount; b = (b + 1) % blockCount)
        {
            triedSinceExit++;
            // A combined block leaves only by its group's own drag.
            if (state[b] == StateKey.Gone || !rules.CanPick(board, b, state) || (mayCombine[b] && rules.CarriedWith(board, b, state).Count > 0))
            {
                continue;
            }

            var block = board.Blocks[b];
            UInt128 others = (occupied & ~block.Footprints[state[b]]) | rules.Barred(board, b, state);
            if (!AnyExitOpen(block, others, state))
            {
                continue;
            }

            int found = Flood(block, state[b], others, state, stopAtExit: true);
            if (found >= 0)
            {
                continue;
            }

            int position = fillQueue[-found - 1];
            var exit = rules.FindExit(board, b, position, others, state)!.Value;
            state[b] = StateKey.Gone;
            rules.BeginMove();
            rules.OnExit(board, b, position, exit, state);
            record?.Add(MakeMove(block, position, exit, state[b] != StateKey.Gone));
            occupied = Occupancy(state);
            triedSinceExit = 0;
        }
    }

    /// <summary>
    /// <see cref="TakeOpenExits"/> after one block was carried in a state where no block could reach an
    /// open exit; answers whether any block left. What each block could reach in that state is known from
    /// its fill, and since then cells have only been vacated (by the carry and by blocks leaving) besides
    /// the carried block's new cells, which can only shut ways. So a block gains a way out only if vacated
    /// cells touch where it could go (its reachable positions and the ones just beyond) or what its exits
    /// sweep; when they miss its reach, only exits inside its old region can have opened. Only blocks that
    /// pass these tests are filled again. The carried block keeps its own region, so only cells vacated by
    /// others count for it.
    /// </summary>
    private bool TakeOpenExitsAfterCarry(byte[] state, int carried, UInt128 vacatedByCarry)
    {
        UInt128 occupied = Occupancy(state);
        UInt128 vacatedByExits = 0;
        bool anyLeft = false;
        for (int c = 0, triedSinceExit = 0; triedSinceExit < blockCount; c = (c + 1) % blockCount)
        {
            triedSinceExit++;
            if (state[c] == StateKey.Gone)
            {
                continue;
            }

            if (reachedCount[c] == 0)
            {
                // Not pickable before (or combined, leaving only by its group's drag); if the rules let it be
                // picked on its own now, nothing is known of it.
                if (rules.CanPick(board, c, state) && !(mayCombine[c] && rules.CarriedWith(board, c, state).Count > 0))
                {
                    TakeOpenExits(state, null);
                    return true;
                }

                continue;
            }

            var block = board.Blocks[c];
            UInt128 vacated = c == carried ? vacatedByExits : vacatedByCarry | vacatedByExits;
            if ((vacated & (touched[c] | block.ExitSweptArea)) == 0)
            {
                continue;
            }

            bool sameRegion = (vacated & touched[c]) == 0;
            UInt128 others = (occupied & ~block.Footprints[state[c]]) | rules.Barred(board, c, state);
            if (!AnyExitOpen(block, others, state, sameRegion ? regionMark[c] : null))
            {
                continue;
            }

            int found = Flood(block, state[c], others, state, stopAtExit: true);
            if (found >= 0)
            {
                continue;
            }

            int position = fillQueue[-found - 1];
            var exit = rules.FindExit(board, c, position, others, state)!.Value;
            UInt128 cells = block.Footprints[state[c]];
            state[c] = StateKey.Gone;
            rules.BeginMove();
            rules.OnExit(board, c, position, exit, state);
            anyLeft = true;
            if (state[c] != StateKey.Gone)
            {
                // The block stayed (a layer came off): what it can reach now is unknown here.
                TakeOpenExits(state, null);
                return true;
            }

            if (gatesChange)
            {
                // The exit may have opened a gate for a block whose reach no vacated cell touches.
                TakeOpenExits(state, null);
                return true;
            }

            vacatedByExits |= cells;
            occupied = Occupancy(state);
            triedSinceExit = 0;
        }

        return anyLeft;
    }

    /// <summary>
    /// Cheap test before a fill: is there a position with an open way out where the block would fit
    /// (among the positions the block could reach in the state being expanded, when a region is given)?
    /// </summary>
    private bool AnyExitOpen(SolverBlock block, UInt128 others, ReadOnlySpan<byte> state, int[]? withinRegion = null)
    {
        foreach (int position in block.ExitPositions)
        {
            if (withinRegion is not null && withinRegion[position] != expansion)
            {
                continue;
            }

            if ((block.Footprints[position] & others) == 0 && rules.FindExit(board, block.Index, position, others, state) is not null)
            {
                return true;
            }
        }

        return false;
    }

    private List<SolverMove> Reconstruct(byte[] start, int goal, List<int> parents, List<(byte Block, byte Target, int Gate)> moves, bool closure)
    {
        var chain = new List<int>();
        for (int node = goal; node > 0; node = parents[node])
        {
            chain.Add(node);
        }

        chain.Reverse();
        var solution = new List<SolverMove>();
        var state = (byte[])start.Clone();
        if (closure)
        {
            TakeOpenExits(state, solution);
        }

        foreach (int node in chain)
        {
            var (b, target, gate) = moves[node];
            var block = board.Blocks[b];
            if (gate == GroupMove)
            {
                solution.Add(ReplayGroupMove(b, target, state));
                if (closure)
                {
                    TakeOpenExits(state, solution);
                }

                continue;
            }

            UInt128 others = (Occupancy(state) & ~block.Footprints[state[b]]) | rules.Barred(board, b, state);
            int reached = Flood(block, state[b], others, state, stopAtExit: false);
            if (gate >= 0)
            {
                // The exit through the recorded gate from the recorded position: a block that sheds a layer
                // stays where it stood, so another spot along the same gate would lead the replay astray.
                if (rules.FindExit(board, b, target, others, state) is { } exit && exit.Gate == gate)
                {
                    var move = MakeMove(block, target, exit, shed: false);
                    state[b] = StateKey.Gone;
                    rules.BeginMove();
                    rules.OnExit(board, b, target, exit, state);
                    solution.Add(state[b] == StateKey.Gone ? move : move with { Kind = MoveKind.Shed });
                }
            }
            else
            {
                solution.Add(new SolverMove(b, block.Anchor, MoveKind.Carry, PathTo(block, target), null, -1));
                state[b] = target;
            }

            if (closure)
            {
                TakeOpenExits(state, solution);
            }
        }

        return solution;
    }

    // ---- groups: blocks that move as one ----

    /// <summary>The gate recorded for a move of a group: its exits are found again when the move is replayed.</summary>
    private const int GroupMove = -2;

    private readonly int[] groupPlaced = new int[SolverBoard.MaxBlocks];

    /// <summary>The blocks in a group at the start: the only ones the rules are asked what they carry.</summary>
    private readonly bool[] mayCombine = new bool[SolverBoard.MaxBlocks];

    /// <summary>Set when, under the shortcut, one drag took both members of a pair out.</summary>
    private bool pairLeftTogether;

    /// <summary>
    /// The children of picking block <paramref name="b"/>, which carries <paramref name="carried"/>: every
    /// place the whole group can be dragged to. Where any member finds an open way out the drag ends and,
    /// as the game lets go, the picked block and then each carried one leaves if it can. Answers the goal
    /// node when one is reached, else −1.
    /// </summary>
    private int ExpandGroup(int head, int b, IReadOnlyList<int> carried, byte[] state, UInt128 occupied, byte[] child,
        List<StateKey> keys, List<int> parents, List<(byte Block, byte Target, int Gate)> moves, HashSet<StateKey> seen, bool closure)
    {
        int reached = GroupFlood(b, carried, state, occupied);
        var positions = fillQueue[..reached];
        // A pair's partner that may be picked too and crosses the same cells reaches every place this drag
        // does: a landing that takes only the partner out is left to the partner's own drag, so the solution
        // shows it as the partner's exit.
        int partner = carried.Count == 1 && rules.CanPick(board, carried[0], state)
            && rules.Barred(board, carried[0], state) == rules.Barred(board, b, state) ? carried[0] : -1;
        foreach (int position in positions)
        {
            if (position == state[b])
            {
                continue;
            }

            state.CopyTo(child, 0);
            LandGroup(b, position, carried, child, occupied);
            if (partner >= 0 && child[partner] == StateKey.Gone && child[b] != StateKey.Gone)
            {
                continue;
            }
            if (closure)
            {
                // Under the shortcut each pair spends exactly one drag on its first leaver (the other then
                // leaves on its own, counted with the exits taken at once), so the count stays exact only
                // while no drag takes both members out.
                int left = child[b] == StateKey.Gone ? 1 : 0;
                foreach (int m in carried)
                {
                    left += child[m] == StateKey.Gone ? 1 : 0;
                }

                if (left > 1)
                {
                    pairLeftTogether = true;
                    return -1;
                }

                TakeOpenExits(child, null);
            }

            var key = StateKey.Pack(child);
            if (!seen.Add(key))
            {
                continue;
            }

            keys.Add(key);
            parents.Add(head);
            moves.Add(((byte)b, (byte)position, GroupMove));
            if (AllGone(child))
            {
                return keys.Count - 1;
            }
        }

        return -1;
    }

    /// <summary>The group's move as the solution records it: the picked block's path; an exit when the picked block left.</summary>
    private SolverMove ReplayGroupMove(int b, int target, byte[] state)
    {
        var carried = rules.CarriedWith(board, b, state);
        var block = board.Blocks[b];
        UInt128 occupied = Occupancy(state);
        GroupFlood(b, carried, state, occupied);
        var path = PathTo(block, target);
        int gate = LandGroup(b, target, carried, state, occupied);
        return gate >= 0
            ? new SolverMove(b, block.Anchor, MoveKind.Exit, path, SideOf(block, target, gate), gate)
            : new SolverMove(b, block.Anchor, MoveKind.Carry, path, null, -1);
    }

    private GateDirection.Type? SideOf(SolverBlock block, int position, int gate)
    {
        foreach (var exit in block.Exits[position])
        {
            if (exit.Gate == gate)
            {
                return exit.Side;
            }
        }

        return null;
    }

    /// <summary>
    /// The picked block's positions the group can be dragged to from where it stands, through cells no
    /// other block covers and none barred to the picked block; a position where a member can leave is
    /// reached but not passed. Count in <see cref="fillQueue"/>, parents in <see cref="fillParent"/>.
    /// </summary>
    private int GroupFlood(int b, IReadOnlyList<int> carried, ReadOnlySpan<byte> state, UInt128 occupied)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(fillStamp);
            stamp = 1;
        }

        var held = board.Blocks[b];
        UInt128 group = held.Footprints[state[b]];
        foreach (int m in carried)
        {
            group |= board.Blocks[m].Footprints[state[m]];
        }

        UInt128 others = occupied & ~group;
        UInt128 blocked = others | rules.Barred(board, b, state);
        int count = 0;
        fillQueue[count++] = state[b];
        fillStamp[state[b]] = stamp;
        fillParent[state[b]] = -1;
        for (int head = 0; head < count; head++)
        {
            int position = fillQueue[head];
            if (head > 0 && GroupExitAt(b, position, carried, state, others))
            {
                continue;
            }

            int slot = position * SolverBlock.NeighbourCount;
            for (int n = 0; n < SolverBlock.NeighbourCount; n++)
            {
                int next = held.Neighbours[slot + n];
                if (next < 0 || fillStamp[next] == stamp || !PlaceGroup(b, next, carried, state, blocked))
                {
                    continue;
                }

                fillStamp[next] = stamp;
                fillParent[next] = position;
                fillQueue[count++] = next;
            }
        }

        return count;
    }

    /// <summary>Where each carried block stands (in <see cref="groupPlaced"/>) with the picked one at the position; false when one does not fit.</summary>
    private bool PlaceGroup(int b, int position, IReadOnlyList<int> carried, ReadOnlySpan<byte> state, UInt128 blocked)
    {
        var held = board.Blocks[b];
        var origin = held.Origins[position];
        var from = held.Origins[state[b]];
        UInt128 footprint = held.Footprints[position];
        for (int i = 0; i < carried.Count; i++)
        {
            var member = board.Blocks[carried[i]];
            int placed = member.PositionAt(origin + (member.Origins[state[carried[i]]] - from));
            if (placed < 0)
            {
                return false;
            }

            groupPlaced[i] = placed;
            footprint |= member.Footprints[placed];
        }

        return (footprint & blocked) == 0;
    }

    private bool GroupExitAt(int b, int position, IReadOnlyList<int> carried, ReadOnlySpan<byte> state, UInt128 others)
    {
        PlaceGroup(b, position, carried, state, 0);
        if (rules.FindExit(board, b, position, others, state) is not null)
        {
            return true;
        }

        for (int i = 0; i < carried.Count; i++)
        {
            if (rules.FindExit(board, carried[i], groupPlaced[i], others, state) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Puts the group down with the picked block at the position, then offers the picked block and each
    /// carried one in turn to the gates, as the game's release does. Answers the gate the picked block left by, or −1.
    /// </summary>
    private int LandGroup(int b, int position, IReadOnlyList<int> carried, byte[] state, UInt128 occupied)
    {
        var held = board.Blocks[b];
        UInt128 group = held.Footprints[state[b]];
        foreach (int m in carried)
        {
            group |= board.Blocks[m].Footprints[state[m]];
        }

        UInt128 others = occupied & ~group;
        PlaceGroup(b, position, carried, state, 0);
        state[b] = (byte)position;
        for (int i = 0; i < carried.Count; i++)
        {
            state[carried[i]] = (byte)groupPlaced[i];
        }

        int gate = -1;
        // The members land together: one moment, as in the game, where a door flips once for them all.
        rules.BeginMove();
        for (int i = -1; i < carried.Count; i++)
        {
            int member = i < 0 ? b : carried[i];
            int at = state[member];
            if (rules.FindExit(board, member, at, others, state) is { } exit)
            {
                state[member] = StateKey.Gone;
                rules.OnExit(board, member, at, exit, state);
                if (member == b && state[b] == StateKey.Gone)
                {
                    gate = exit.Gate;
                }
            }
        }

        return gate;
    }

    private SolverMove MakeMove(SolverBlock block, int position, ExitCandidate exit, bool shed) =>
        new(block.Index, block.Anchor, shed ? MoveKind.Shed : MoveKind.Exit, PathTo(block, position), exit.Side, exit.Gate);

    /// <summary>The origins from the fill's start to the position, read back from the last fill's parents.</summary>
    private List<CellPosition> PathTo(SolverBlock block, int position)
    {
        var path = new List<CellPosition>();
        for (int p = position; p >= 0; p = fillParent[p])
        {
            path.Add(block.Origins[p]);
        }

        path.Reverse();
        return path;
    }

    private UInt128 Occupancy(ReadOnlySpan<byte> state)
    {
        UInt128 occupied = 0;
        for (int b = 0; b < blockCount; b++)
        {
            if (state[b] != StateKey.Gone)
            {
                occupied |= board.Blocks[b].Footprints[state[b]];
            }
        }

        return occupied;
    }

    private bool AllGone(ReadOnlySpan<byte> state)
    {
        for (int b = 0; b < blockCount; b++)
        {
            if (state[b] != StateKey.Gone)
            {
                return false;
            }
        }

        return true;
    }
}
