using Zeph.Engine.Core;
using Zeph.Engine.Native;

namespace Zeph.Game.Services;

/// <summary>The internet check that tells an offline player so with a native alert.</summary>
public class QeltDialixWrapper : Behaviour
{
    public const string kTitleKey = "StoreIapViewNoInternetErrorTitle";
    public const string kMessageKey = "NoNetwork";
    public const string kButtonKey = "ButtonOk";

    /// <summary>True when the internet is reachable; otherwise shows the no-network alert and answers false.</summary>
    public static bool CheckInternetAvailability()
    {
        if (Application.InternetReachability != InternetReachability.NotReachable)
            return true;
        AndroidUtilityPlugin.ShowAlert(Localize(kTitleKey), Localize(kMessageKey), Localize(kButtonKey));
        return false;
    }

    private static string Localize(string asz_Key) =>
        QeltLocalization.IsValid ? QeltLocalization.Instance.GetValue(asz_Key, out _) ?? asz_Key : asz_Key;
}
