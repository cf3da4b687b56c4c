namespace Kobble.State;

/// <summary>Arithmetic for stored counts (balances, stars): no bound of its own, but it never wraps around.</summary>
public static class StoredCount
{
    /// <summary>
    /// <paramref name="value"/> + <paramref name="amount"/>, held at the ends of the 32-bit range, so a huge
    /// balance plus a win stays huge instead of turning negative.
    /// </summary>
    public static int Add(int value, long amount) => (int)Math.Clamp(value + amount, int.MinValue, int.MaxValue);
}
