namespace RampRider.Game;

/// <summary>The promo code offer.</summary>
public sealed class Promo
{
    /// <summary>Carried, not read.</summary>
    public bool isEnabled;
    /// <summary>Coins granted for a valid code.</summary>
    public int PromoCoins;
    /// <summary>The accepted code, compared without regard to letter case.</summary>
    public string PromoCode = "";
}
