using Zeph.Game.Stealth;
using Lights = Zeph.Game.Assets.Detectometer.DetectionLights;

namespace Zeph.Game.Tests;

/// <summary>
/// A scripted stealth player, one decision a frame from the run's state: upright and running while the librarian is
/// far, crawling on, fast and quiet, while it is near.
/// </summary>
internal sealed class StealthBot
{
    /// <summary>One frame of play; does nothing without a running stage.</summary>
    public void Play()
    {
        var manager = HWGameManager.Instance;
        var control = manager?.MainCharacterControl;
        var librarian = manager?.Librarian;
        if (control is null || librarian is null)
            return;
        bool far = librarian.DetectionLight == Lights.Green;
        var state = control.GetCurrentState();
        if (state is HWMainCharacterState_Walk && !far)
            control.StanceDown();
        else if (state is HWMainCharacterState_Crawl && far)
            control.StanceUp();
        control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Run;
    }
}
