/*
 * Follows each finger from touch to release and sends press, drag, click, hover and select
 * messages to the scene objects concerned. Process handles the touches by phase, then releases
 * tracks that lost their touch, and lets the mouse set the hover only when no track is left.
 * UiEventState carries everything between frames; a track remembers the object first pressed, so
 * drags and the release go to it wherever the finger is by then. All messages leave through Send.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Turns this frame's touches and mouse position into toolkit events.</summary>
internal static class UiEventRouter
{
    /// <summary>
    /// Boxed once, so that sending a bool does not allocate.
    /// </summary>
    private static readonly object s_true = true;
    private static readonly object s_false = false;

    public static void Process(UiModule module, UiEventState events)
    {
        int count = DeviceInput.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = DeviceInput.GetTouch(i);
            events.CurrentTouch = touch;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Began(events, touch);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Held(events, touch);
                    break;
                case TouchPhase.Ended:
                    Ended(events, touch, canceled: false);
                    break;
                case TouchPhase.Canceled:
                    Ended(events, touch, canceled: true);
                    break;
            }
        }

        // Tracks whose touch vanished without an end (input reset) are released quietly.
        for (int i = events.Touches.Count - 1; i >= 0; i--)
        {
            // Visited from the end, so that ending a track does not shift those still to come.
            var track = events.Touches[i];
            if (!HasTouch(track.FingerId, count))
            {
                Send(track.Pressed, "OnPress", s_false);
                events.End(track);
            }
        }

        if (events.Touches.Count == 0)
        {
            // A touch-only device never moves the mouse from the origin: no mouse hover there.
            var mouse = DeviceInput.MousePosition;
            if (!events.MouseSeen && mouse != Vector2.Zero)
                events.MouseSeen = true;
            SceneObject? target = null;
            if (events.MouseSeen)
                target = UiCamera.Raycast(mouse, out _, out _);
            SetHover(events, target);
        }
    }

    private static bool HasTouch(int fingerId, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (DeviceInput.GetTouch(i).FingerId == fingerId)
                return true;
        }
        return false;
    }

    private static void Began(UiEventState events, TouchPoint touch)
    {
        // A track still open under this finger id missed its end, so its object is released before
        // the new press starts.
        var existing = events.Find(touch.FingerId);
        if (existing is not null)
        {
            Send(existing.Pressed, "OnPress", s_false);
            events.End(existing);
        }
        var hit = UiCamera.Raycast(touch.Position, out var camera, out var point);
        var track = events.Start(touch.FingerId);
        track.Pressed = hit;
        track.Camera = camera;
        events.CurrentCamera = camera;
        if (hit is not null)
            events.LastWorldHit = point;
        SetHover(events, hit);
        // Touching empty space gives a null hit and clears the selection, while touching the
        // selected object again sends no OnSelect. The new selection is stored before the
        // messages, so handlers already see it.
        if (!ReferenceEquals(events.Selected, hit))
        {
            var old = events.Selected;
            events.Selected = hit;
            Send(old, "OnSelect", s_false);
            Send(hit, "OnSelect", s_true);
        }
        Send(hit, "OnPress", s_true);
    }

    private static void Held(UiEventState events, TouchPoint touch)
    {
        var track = events.Find(touch.FingerId);
        // A touch that began on nothing stays without effect until it ends, even if it slides onto
        // an object.
        if (track?.Pressed is null)
            return;
        events.CurrentCamera = track.Camera;
        if (touch.Phase == TouchPhase.Moved && touch.DeltaPosition != Vector2.Zero)
            Send(track.Pressed, "OnDrag", touch.DeltaPosition);
        var hit = UiCamera.Raycast(touch.Position, out _, out _);
        // Hover stays with the pressed object: it goes off when the finger leaves, comes back when
        // it returns, and does not pass to other objects on the way.
        SetHover(events, ReferenceEquals(hit, track.Pressed) ? track.Pressed : null);
    }

    private static void Ended(UiEventState events, TouchPoint touch, bool canceled)
    {
        var track = events.Find(touch.FingerId);
        if (track is null)
            return;
        var pressed = track.Pressed;
        events.CurrentCamera = track.Camera;
        // Ended before any message goes out, so handlers run with the track already closed.
        events.End(track);
        if (pressed is null)
            return;
        if (!canceled && touch.DeltaPosition != Vector2.Zero)
            Send(pressed, "OnDrag", touch.DeltaPosition);
        // A cancelled touch counts as a miss: the object still gets its release, but no click.
        var hit = canceled ? null : UiCamera.Raycast(touch.Position, out _, out _);
        Send(pressed, "OnPress", s_false);
        if (hit is null || !ReferenceEquals(hit, pressed))
            return;
        Send(pressed, "OnClick", null);
        float now = EngineTime.RealTimeSinceStartup;
        // A double click forgets the last click, so a third one starts a new pair. If the limit
        // were 0.3 seconds, clicks at 1.0, 1.2 and 1.4 would give a click, a click with a double
        // click, and a plain click.
        if (ReferenceEquals(events.LastClicked, pressed) && now - events.LastClickTime <= UiCamera.DoubleClickSeconds)
        {
            Send(pressed, "OnDoubleClick", null);
            events.LastClicked = null;
            events.LastClickTime = float.NegativeInfinity;
        }
        else
        {
            events.LastClicked = pressed;
            events.LastClickTime = now;
        }
    }

    private static void SetHover(UiEventState events, SceneObject? target)
    {
        if (ReferenceEquals(events.Hovered, target))
            return;
        var old = events.Hovered;
        // Stored before sending, so a nested call for the same target returns at once.
        events.Hovered = target;
        Send(old, "OnHover", s_false);
        Send(target, "OnHover", s_true);
    }

    /// <summary>Toolkit controls on the object first, then the named message to all its behaviours.</summary>
    internal static void Send(SceneObject? target, string message, object? arg)
    {
        // Null is accepted, so callers can pass on the result of a raycast that hit nothing.
        if (!target.IsAlive() || !target.ActiveInHierarchy)
            return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Checked for each control in turn, because an earlier handler may have disabled or
            // destroyed it.
            if (components[i] is UiControl control && control.IsAlive() && control.Enabled)
                control.Dispatch(message, arg);
        }
        // The controls' handlers may have destroyed or deactivated the object, so it is tested
        // again.
        if (target.IsAlive() && target.ActiveInHierarchy)
            target.SendMessage(message, arg, SendMessageOptions.DontRequireReceiver);
    }
}
