namespace StripSort.Tests.Board.Rules.Support;

/// <summary>All the orders of a few pieces, for checking the rules on every start.</summary>
public static class Permutations
{
    /// <summary>Every order of the <paramref name="n"/> numbers from <paramref name="first"/> on.</summary>
    public static IEnumerable<int[]> Of(int n, int first = 1)
    {
        var items = Enumerable.Range(first, n).ToArray();
        return Permute(items, 0);

        static IEnumerable<int[]> Permute(int[] a, int k)
        {
            if (k == a.Length) { yield return (int[])a.Clone(); yield break; }
            for (int i = k; i < a.Length; i++)
            {
                (a[k], a[i]) = (a[i], a[k]);
                foreach (var p in Permute(a, k + 1)) yield return p;
                (a[k], a[i]) = (a[i], a[k]);
            }
        }
    }
}
