/*
 * Runs the same press and release cycle each frame as other touch buttons, through the inherited
 * UpdatePressRelease, and answers a click by advancing its ToggleableValue. The label is written
 * once before the first frame and again after each toggle that reports success.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>A touch button that moves its toggleable value to the next state and shows the state's name.</summary>
public class ToggleButton : InputControl
{
    public enum eState
    {
        ke_Up = 0,
        ke_Down = 1,
    }

    public eState me_state = eState.ke_Up;
    public ToggleableValue? mo_ToggleableValue;
    public TextMesh? mo_Text;

    protected override void SetUp()
    {
        base.SetUp();
        // Only reports the missing value; the later uses test it again, so the button then still
        // tracks presses but toggles nothing.
        DebugTools.Assert(mo_ToggleableValue.IsAlive(),
            string.Format(CultureInfo.InvariantCulture, "ToggleButton {0} has no mo_ToggleableValue\n", SceneObject.Name));
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        ShowStateName();
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        bool down = me_state == eState.ke_Down;
        bool clicked = UpdatePressRelease(ref down);
        me_state = down ? eState.ke_Down : eState.ke_Up;
        // A ToggleValue that returns false leaves the label as it is.
        if (clicked && mo_ToggleableValue.IsAlive() && mo_ToggleableValue.ToggleValue())
            ShowStateName();
    }

    private void ShowStateName()
    {
        if (mo_Text.IsAlive() && mo_ToggleableValue.IsAlive())
            mo_Text.Text = mo_ToggleableValue.GetCurrentToggleStateName();
    }
}
