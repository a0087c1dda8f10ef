using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>The banner's tap handler; without a reachable internet the tap has no effect.</summary>
public class CorvaneBannerButton : Behaviour
{
    public void OnClick()
    {
        if (!GUIHelper.CheckInternetAvailability(true))
            return;
    }
}
