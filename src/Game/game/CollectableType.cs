namespace Zeph.Game.Runner;

/// <summary>Kinds of pickup; the first six equal the powerup types.</summary>
public enum CollectableType
{
    Magnet = 0,
    Invulnerability = 1,
    BigCoin = 2,
    TimeBonus = 3,
    CoinMultiplier = 4,
    SpeedBoost = 5,
    ScareCard = 6,
    Count = 7,
    None = 8,
}
