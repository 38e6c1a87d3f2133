using StripSort.Board;
using StripSort.Board.Rules;
using StripSort.Content;
using StripSort.Engine.Scene;

namespace StripSort.Desktop.Autoplay;

/// <summary>Chooses the player's next drop: the solver's shortest plan for each set, followed while the board keeps to it.</summary>
/// <remarks>
/// A set is planned from the order it shows. A set that has had no drop yet is planned by the solver; one whose
/// runs are already joined (the solver only starts from loose pieces) gets a join: the entry that starts with
/// piece k+1 is dropped right under the one that ends with k, which never breaks a run and so always finishes.
/// </remarks>
internal sealed class MovePlanner
{
    /// <summary>One drop: grab <paramref name="entry"/> and let it go where <paramref name="target"/> stands now.</summary>
    public readonly record struct Drop(int set, Node entry, Node target, int fromEntry, int toEntry);

    private readonly record struct Step(int[] before, bool joined, MoveSolver.Move move);

    private readonly Dictionary<int, List<Step>> plans = new();

    /// <summary>Forgets the plans (a new board).</summary>
    public void Clear() => plans.Clear();

    /// <summary>The next drop, or null when every set is solved.</summary>
    public Drop? Next(IReadOnlyList<BoardReader.SetView> sets)
    {
        foreach (var set in sets)
        {
            if (set.solved) continue;
            var ranges = Ranges(set);
            if (ranges == null) continue;
            var move = Planned(set, ranges) ?? Replan(set, ranges);
            if (move is not { } m) continue;
            return new Drop(set.index, set.entries[m.fromEntry], set.entries[m.toEntry], m.fromEntry, m.toEntry);
        }
        return null;
    }

    private MoveSolver.Move? Planned(BoardReader.SetView set, List<MoveSolver.Entry> ranges)
    {
        if (!plans.TryGetValue(set.index, out var steps)) return null;
        // A drop that did not take leaves the board where the plan already was: find the step that fits it.
        foreach (var step in steps)
            if (step.joined == set.joined && step.before.AsSpan().SequenceEqual(set.order) && SameEntries(step, ranges))
                return step.move;
        return null;
    }

    private static bool SameEntries(Step step, List<MoveSolver.Entry> ranges)
    {
        var model = MoveSolver.Entries(step.before, step.joined);
        if (model.Count != ranges.Count) return false;
        for (int i = 0; i < model.Count; i++) if (model[i] != ranges[i]) return false;
        return true;
    }

    private MoveSolver.Move? Replan(BoardReader.SetView set, List<MoveSolver.Entry> ranges)
    {
        if (!set.joined && set.order.Length <= MoveSolver.MaxPieces)
        {
            var steps = new List<Step>();
            var order = set.order;
            bool joined = false;
            foreach (var move in MoveSolver.Solve(order))
            {
                steps.Add(new Step(order, joined, move));
                order = MoveSolver.ApplyMove(order, joined, move.fromEntry, move.toEntry);
                joined = true;
            }
            plans[set.index] = steps;
            return steps.Count > 0 ? steps[0].move : null;
        }
        plans.Remove(set.index);
        return Join(set.order, ranges);
    }

    /// <summary>Drops the entry that starts with piece k+1 right under the entry that ends with k.</summary>
    private static MoveSolver.Move? Join(int[] order, List<MoveSolver.Entry> ranges)
    {
        for (int e = 0; e < ranges.Count; e++)
        {
            int first = order[ranges[e].firstSlot];
            if (first <= 0) continue;
            for (int q = 0; q < ranges.Count; q++)
            {
                if (q == e) continue;
                var r = ranges[q];
                if (order[r.firstSlot + r.length - 1] != first - 1) continue;
                // The moved entry's final index: right after q, counted once it has left its own place.
                return new MoveSolver.Move(first, e, e > q ? q + 1 : q);
            }
        }
        return null;
    }

    /// <summary>The slots each grabbable entry covers, top first; null when the entries and pieces do not add up.</summary>
    private static List<MoveSolver.Entry>? Ranges(BoardReader.SetView set)
    {
        var ranges = new List<MoveSolver.Entry>(set.entries.Count);
        int slot = 0;
        foreach (var entry in set.entries)
        {
            int length = entry.name == GameController.BlockName ? entry.childCount : 1;
            ranges.Add(new MoveSolver.Entry(slot, length));
            slot += length;
        }
        return slot == set.order.Length ? ranges : null;
    }
}
