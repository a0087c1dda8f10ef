namespace Zeph.Game.Services;

/// <summary>Advert showing counters; nothing in this game reads or writes them.</summary>
public class AdsManager
{
    private static AdsManager? s_instance;

    public int BurstlyPreGameInterstitialShowCount;
    public int BurstlyPostGameInterstitialShowCount;
    public int BurstlyPostGameInterstitialShowAttemptCount;
    public int BurstlyMidGameInterstitialShowCount;
    public int BurstlyMidGameInterstitialShowAttemptCount;

    public static AdsManager Instance => s_instance ??= new AdsManager();

    internal static void ResetStatics() => s_instance = null;
}
