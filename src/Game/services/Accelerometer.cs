using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Ui;

namespace Zeph.Game.Services;

/// <summary>Debug read-out: the label on the same object shows the input controller's tilt force along X.</summary>
public class Accelerometer : Behaviour
{
    private UiLabel? mo_Label;

    protected override void BeforeFirstFrame() => mo_Label = GetComponent<UiLabel>();

    protected override void FrameStep()
    {
        var controller = InputController.GetInstance();
        if (mo_Label is null || controller is null)
            return;
        mo_Label.Text = controller.GetAccelerometerForceX().ToString(CultureInfo.InvariantCulture);
    }
}
