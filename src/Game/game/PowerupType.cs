namespace Zeph.Game.Runner;

/// <summary>Timed or instant powerups; the store's boost items are indexed by these values.</summary>
public enum PowerupType
{
    Magnet = 0,
    Invulnerability = 1,
    BigCoin = 2,
    TimeBonus = 3,
    CoinMultiplier = 4,
    SpeedBoost = 5,
    Count = 6,
    None = 7,
}
