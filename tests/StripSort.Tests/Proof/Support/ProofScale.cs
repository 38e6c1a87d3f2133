namespace StripSort.Tests.Proof.Support;

/// <summary>How hard the proof tests push: their short form in every test run, the full form when
/// <c>STRIPSORT_PROOF=full</c> is set (see docs/quality.md).</summary>
public static class ProofScale
{
    public const string Variable = "STRIPSORT_PROOF";

    public static bool full => string.Equals(Environment.GetEnvironmentVariable(Variable), "full", StringComparison.OrdinalIgnoreCase);

    public static int Pick(int shortForm, int fullForm) => full ? fullForm : shortForm;

    /// <summary>The seed of a run: <c>STRIPSORT_PROOF_SEED</c> when set (to replay a failure), else the one given.</summary>
    public static int Seed(int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(Variable + "_SEED"), out var s) ? s : fallback;
}
