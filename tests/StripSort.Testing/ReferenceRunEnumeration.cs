namespace StripSort.Testing;

/// <summary>The run matcher's exhaustive subset enumeration, written out step by step as the board's rules give it.</summary>
public static class ReferenceRunEnumeration
{
    /// <summary>Every candidate subset of 1..n, in enumeration order (steps 1-2).</summary>
    public static List<List<int>> Candidates(int n)
    {
        var subsets = new List<List<int>>();
        for (int i = 1; i < (1 << n); i++)
        {
            string bits = Convert.ToString(i, 2).PadLeft(n, '0');
            var candidate = new List<int>();
            for (int position = 0; position < n; position++)
                if (bits[position] == '1') candidate.Add(position + 1);
            subsets.Add(candidate);
        }
        return subsets;
    }

    /// <summary>The matcher's _MatchingList_1 for a current order of piece numbers 1..n.</summary>
    public static List<List<int>> MatchingRuns(IReadOnlyList<int> current)
    {
        int n = current.Count;
        var candidates = Candidates(n).Where(c => c.Count != 1).ToList();
        // OrderByDescending is stable, so equal sizes keep the enumeration's order.
        candidates = candidates.OrderByDescending(c => c.Count).ToList();
        var matching = candidates.Where(c => ContainsSubsequence(current, c)).ToList();
        return matching.Where(IsSequential).ToList();
    }

    /// <summary>The runs the block forming turns into blocks, in order: each skipped when it shares a piece with an earlier one.</summary>
    public static List<List<int>> FormedBlocks(IReadOnlyList<List<int>> runs, out bool endsWithRunInHand)
    {
        var used = new HashSet<int>();
        var blocks = new List<List<int>>();
        endsWithRunInHand = false;
        foreach (var run in runs)
        {
            endsWithRunInHand = false;
            if (run.Any(used.Contains)) continue;
            used.UnionWith(run);
            blocks.Add(run);
            endsWithRunInHand = true;
        }
        return blocks;
    }

    private static bool ContainsSubsequence(IReadOnlyList<int> sequence, List<int> sub)
    {
        for (int start = 0; start + sub.Count <= sequence.Count; start++)
        {
            int k = 0;
            while (k < sub.Count && sequence[start + k] == sub[k]) k++;
            if (k == sub.Count) return true;
        }
        return false;
    }

    private static bool IsSequential(List<int> candidate)
    {
        for (int k = 1; k < candidate.Count; k++)
            if (candidate[k] != candidate[k - 1] + 1) return false;
        return true;
    }
}
