namespace StripSort.Progress.Record;

/// <summary>Arithmetic of the record's counters (coins, hints, stars): an amount earned stops at the counter's
/// limit instead of wrapping round to a negative number.</summary>
public static class Counter
{
    /// <summary><paramref name="value"/> plus <paramref name="amount"/>, held between 0 and <see cref="int.MaxValue"/>.</summary>
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, 0, int.MaxValue);
}
