/*
 * Keeps the up or down state of a touch button, letting the inherited UpdatePressRelease advance
 * it each frame and report clicks, which OnClicked turns into the callback and then the virtual
 * button press.
 */
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>A touch button that calls its callback and presses its mapped virtual button when clicked.</summary>
public class StandardButton : InputControl
{
    public enum eState
    {
        ke_Up = 0,
        ke_Down = 1,
    }

    public delegate void ButtonCallback();

    public eState me_State = eState.ke_Up;

    private ButtonCallback? mo_ButtonCallback;

    public void SetButtonCallback(ButtonCallback? ao_Callback) => mo_ButtonCallback = ao_Callback;

    protected override void SetUp()
    {
        base.SetUp();
        me_State = eState.ke_Up;
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        bool down = me_State == eState.ke_Down;
        bool clicked = UpdatePressRelease(ref down);
        me_State = down ? eState.ke_Down : eState.ke_Up;
        if (clicked)
            OnClicked();
    }

    private void OnClicked()
    {
        // The state was already updated in FrameStep, so a click during loading is dropped without
        // leaving the button stuck down.
        if (GameFlowManager.IsLoading())
            return;
        mo_ButtonCallback?.Invoke();
        InputController.GetInstance()?.ButtonDown(me_MappedButton);
    }
}
