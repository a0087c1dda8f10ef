using Zeph.Engine;

namespace Zeph.Game;

/// <summary>The banner's tap handler; without a reachable internet the tap has no effect.</summary>
public class CorvaneBannerButton : Behaviour
{
    public void OnClick()
    {
        if (!GUIHelper.CheckInternetAvailability(true))
            return;
    }
}
