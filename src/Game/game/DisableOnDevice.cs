using Zeph.Engine.Core;

namespace Zeph.Game.Runner;

/// <summary>Hides its object at set-up when the quality manager disables its setting on this device.</summary>
public class DisableOnDevice : Behaviour
{
    public string Setting = "";

    protected override void SetUp()
    {
        if (QualityManager.Instance is { } quality && quality.IsDisabledOnDevice(Setting))
            SceneObject.SetActive(false);
    }
}
