namespace Zeph.Game.Assets;

/// <summary>The runner's slow-down profile while urchins stick to it.</summary>
public class UrchinSpeedInfo
{
    /// <summary>The speed as a fraction of the top speed.</summary>
    public float CharacterSpeedPercent;

    public float CharacterSlowDownTime;
    public float CharacterLimpTime;
    public float CharacterSpeedUpTime;

    public UrchinSpeedInfo()
    {
    }

    public UrchinSpeedInfo(float characterSpeedPercent, float characterSlowDownTime, float characterLimpTime, float characterSpeedUpTime)
    {
        CharacterSpeedPercent = characterSpeedPercent;
        CharacterSlowDownTime = characterSlowDownTime;
        CharacterLimpTime = characterLimpTime;
        CharacterSpeedUpTime = characterSpeedUpTime;
    }

    /// <summary>Seconds of slowing down, limping and speeding up again.</summary>
    public float GetTotalUrchinTime() => CharacterSlowDownTime + CharacterLimpTime + CharacterSpeedUpTime;
}
