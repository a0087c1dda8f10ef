/*
 * Holds the touches in progress for UI event routing, along with the objects and camera that
 * routing last dealt with. Start takes a track from the free list or makes one, Find looks it up
 * by finger id, and End puts it back for reuse.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Touch routing state of the UI cameras for one context.</summary>
internal sealed class UiEventState
{
    public readonly List<TouchTrack> Touches = [];
    public readonly List<TouchTrack> FreeTouches = [];
    public int ProcessedFrame = -1;
    public SceneObject? Hovered;
    public SceneObject? Selected;
    public SceneObject? LastClicked;
    public float LastClickTime = float.NegativeInfinity;
    public bool MouseSeen;
    public UiCamera? CurrentCamera;
    public TouchPoint CurrentTouch;
    public Vector3 LastWorldHit;

    /// <summary>
    /// Empties the free list as well, so the next Start allocates a new track.
    /// </summary>
    public void Clear()
    {
        Touches.Clear();
        FreeTouches.Clear();
        ProcessedFrame = -1;
        Hovered = null;
        Selected = null;
        LastClicked = null;
        CurrentCamera = null;
        MouseSeen = false;
    }

    public TouchTrack? Find(int fingerId)
    {
        for (int i = 0; i < Touches.Count; i++)
        {
            if (Touches[i].FingerId == fingerId)
                return Touches[i];
        }
        return null;
    }

    /// <summary>
    /// Does not check for a track with the same id; Find would keep returning the older one, so
    /// call Find first.
    /// </summary>
    public TouchTrack Start(int fingerId)
    {
        TouchTrack track;
        if (FreeTouches.Count > 0)
        {
            track = FreeTouches[^1];
            FreeTouches.RemoveAt(FreeTouches.Count - 1);
        }
        else
        {
            track = new TouchTrack();
        }
        track.FingerId = fingerId;
        track.Pressed = null;
        track.Camera = null;
        Touches.Add(track);
        return track;
    }

    /// <summary>
    /// The caller must let go of the track, since Start may hand it to another finger. Clearing its
    /// references keeps an idle track from holding on to a scene object or camera.
    /// </summary>
    public void End(TouchTrack track)
    {
        Touches.Remove(track);
        track.Pressed = null;
        track.Camera = null;
        FreeTouches.Add(track);
    }

    internal sealed class TouchTrack
    {
        public int FingerId;
        public SceneObject? Pressed;
        public UiCamera? Camera;
    }
}
