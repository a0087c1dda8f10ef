/*
 * Hover, press, click and double-click callbacks each check the chosen trigger and, on a match,
 * call Arm. FrameStep then runs the countdown down and Send delivers functionName with this object
 * as the argument. A send already pending is not cancelled by later events.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Ui;

namespace Zeph.Game.Runner;

/// <summary>
/// Sends a named message to a target a few frames after a button event (so the button's own press feedback shows
/// first). Arming again while a send is pending restarts the count; one send results.
/// </summary>
public class UIButtonMessage : Behaviour
{
    public enum Trigger
    {
        OnClick = 0,
        OnMouseOver = 1,
        OnMouseOut = 2,
        OnPress = 3,
        OnRelease = 4,
        OnDoubleClick = 5,
    }

    public SceneObject? target;
    public string functionName = "";
    public Trigger trigger = Trigger.OnClick;
    public bool includeChildren;
    public readonly int frameDelayBeforeSend = 5;

    private bool mStarted;
    private bool mHighlighted;
    private bool mSend;
    private int mFramesLeftBeforeSend;

    public bool IsSendPending => mSend;

    public bool IsHighlighted => mHighlighted;

    protected override void BeforeFirstFrame() => mStarted = true;

    /// <summary>
    /// OnHover ignores events while disabled, so a highlight left from before is checked again here
    /// against the object now under the pointer. If the pointer has gone, this clears the flag and
    /// can arm an OnMouseOut send.
    /// </summary>
    protected override void OnEnabled()
    {
        if (mStarted && mHighlighted)
            OnHover(UiCamera.HoveredObject is { } hovered && ReferenceEquals(hovered, SceneObject));
    }

    public void OnHover(bool isOver)
    {
        if (!Enabled)
            return;
        if ((isOver && trigger == Trigger.OnMouseOver) || (!isOver && trigger == Trigger.OnMouseOut))
            Arm();
        mHighlighted = isOver;
    }

    public void OnPress(bool isPressed)
    {
        if (Enabled && ((isPressed && trigger == Trigger.OnPress) || (!isPressed && trigger == Trigger.OnRelease)))
            Arm();
    }

    public void OnClick()
    {
        if (Enabled && trigger == Trigger.OnClick)
            Arm();
    }

    public void OnDoubleClick()
    {
        if (Enabled && trigger == Trigger.OnDoubleClick)
            Arm();
    }

    protected override void FrameStep()
    {
        if (!mSend)
            return;
        mFramesLeftBeforeSend--;
        // Zero still waits one more step: armed at 5, the count goes 4, 3, 2, 1, 0, -1 and the
        // sixth step sends.
        if (mFramesLeftBeforeSend < 0)
        {
            mFramesLeftBeforeSend = 0;
            Send();
        }
    }

    private void Arm()
    {
        mSend = true;
        mFramesLeftBeforeSend = frameDelayBeforeSend;
    }

    private void Send()
    {
        // Cleared first, so an empty name also ends the pending send, and a receiver that arms
        // this button again keeps its new countdown.
        mSend = false;
        if (string.IsNullOrEmpty(functionName))
            return;
        if (!target.IsAlive())
            target = SceneObject;
        if (includeChildren)
            target.BroadcastMessage(functionName, SceneObject, SendMessageOptions.DontRequireReceiver);
        else
            target.SendMessage(functionName, SceneObject, SendMessageOptions.DontRequireReceiver);
    }
}
