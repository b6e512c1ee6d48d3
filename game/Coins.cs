using Platform;

namespace Game;

/// <summary>The coin balance under "TotalCoins": every writer that adds coins goes through here.</summary>
public static class Coins
{
    /// <summary>The balance as the screens show it (read without a default, so 0 when absent).</summary>
    public static int Balance => PlayerPrefs.GetInt(PrefKeys.TotalCoins);

    /// <summary>Adds to the balance (absent counts as 0) in one step, so two copies of the game adding at once
    /// lose nothing. The sum saturates at the 32-bit limits, so a large balance never wraps to a negative one.
    /// Returns the new balance.</summary>
    public static int Add(int amount) => PlayerPrefs.AddInt(PrefKeys.TotalCoins, amount);

    /// <summary>count x each, saturated to the 32-bit range: for payments per kill.</summary>
    public static int Times(int count, int each) => (int)Math.Clamp((long)count * each, int.MinValue, int.MaxValue);
}
