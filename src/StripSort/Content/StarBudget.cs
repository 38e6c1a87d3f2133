namespace StripSort.Content;

/// <summary>The 3-star budget of a level: the solver's optimum plus a small margin that grows with the board.</summary>
public static class StarBudget
{
    /// <summary>Moves allowed beyond the optimum: one on boards of up to four pieces, two on larger ones.</summary>
    public static int Margin(int totalPieces) => totalPieces <= 4 ? 1 : 2;

    public static int For(int fewestMoves, int totalPieces) => fewestMoves + Margin(totalPieces);
}
