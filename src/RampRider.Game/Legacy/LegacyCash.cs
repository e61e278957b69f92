using RampRider.Engine;

namespace RampRider.Game;

/// <summary>Cash paid by the older services: added to the player's balance (never past the largest balance) and shown at once.</summary>
public static class LegacyCash
{
    public static void Add(int coins)
    {
        if (coins <= 0)
        {
            Log.Warning($"Legacy reward of {coins} coins ignored.");
            return;
        }
        long total = (long)Prefs.GetInt(MyGamePrefs.TotalCash) + coins;
        Prefs.SetInt(MyGamePrefs.TotalCash, (int)Math.Min(total, int.MaxValue));
        GameCashUpdate.instance?.UpdateCash();
    }
}
