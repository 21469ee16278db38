/*
 * Turns mouse, touch and virtual pointer state into hover, press, tap, drag and wheel calls on UI
 * objects. RoutePointers runs once per UI pass, after layout, and hands each pointer's position
 * and press or release edges to Route. Route compares them with the PointerTrack kept for that id
 * between frames, and Send delivers the resulting calls. The receivers of a press are chosen when
 * it begins and stay fixed until release, wherever the pointer goes.
 */
using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Input;

namespace Vela.Engine.UI;

public static partial class UiSystem
{
    private const int MOUSE_ID = -1;

    private sealed class PointerTrack
    {
        public bool Down;
        /// <summary>
        /// Made at press and shared by the calls of that gesture, so receivers see one instance
        /// change. It stays after release and serves later hover calls until the next press
        /// replaces it.
        /// </summary>
        public UiPointerEvent? Event;
        public SceneObject? Hover;
        /// <summary>
        /// Press, tap and drag receivers are looked up separately and may be different ancestors of
        /// the hit: a button can take the tap while the list around it takes the drag.
        /// </summary>
        public SceneObject? PressObject;
        public SceneObject? TapObject;
        public SceneObject? DragObject;
        public bool Dragging;
        public bool TapAllowed;
        public Vector2 LastPosition;
    }

    private static PointerTrack Track(int id)
    {
        if (!tracks.TryGetValue(id, out PointerTrack? t))
        {
            t = new PointerTrack();
            tracks[id] = t;
        }
        return t;
    }

    private static void RoutePointers()
    {
        IReadOnlyList<Touch> touches = Touches.All;
        bool touchScreen = false;
        // By index: a foreach over the interface would box an enumerator whenever a finger is down.
        for (int i = 0; i < touches.Count; i++)
        {
            Touch t = touches[i];
            // The mouse's own finger (touch 0 without a touch screen) is routed as the mouse.
            if (!t.Synthetic && InputSystem.Devices.TouchScreenSeen)
            {
                touchScreen = true;
                // A touch that ends without having been tracked as down began and ended between
                // two passes. It is routed as pressed and released at once, so a quick tap is not
                // lost.
                Route(t.Id, t.Position, t.Phase == TouchPhase.BEGAN || (t.Phase == TouchPhase.ENDED && !Track(t.Id).Down), t.Phase == TouchPhase.ENDED, true);
            }
        }
        if (!touchScreen)
        {
            // Only the synthetic press is filtered out. A release without a tracked press does
            // nothing in Route.
            bool pressed = Pointer.Pressed() && !Pointer.PressIsSynthetic;
            bool released = Pointer.Released();
            Route(MOUSE_ID, Pointer.Position, pressed, released, false);
            if (Pointer.Wheel != 0f)
            {
                RouteWheel(Pointer.Position, Pointer.Wheel);
            }
        }
        // Backwards by index: routing may remove finished pointers, and a copy would allocate every frame.
        for (int i = virtualPointers.Count - 1; i >= 0; i--)
        {
            // Handlers called from Route may shrink the list by more than one entry, leaving the
            // index past its end.
            if (i >= virtualPointers.Count)
            {
                continue;
            }
            VirtualPointer vp = virtualPointers[i];
            bool pressed = vp.PressPending;
            bool released = vp.ReleasePending;
            // Cleared before Route, so a press or release that a handler requests meanwhile stays
            // pending for the next pass.
            vp.PressPending = false;
            vp.ReleasePending = false;
            Route(vp.Id, vp.Position, pressed, released, true);
            if (!vp.IsDown)
            {
                virtualPointers.Remove(vp);
                tracks.Remove(vp.Id);
            }
        }
    }

    private static void Route(int id, Vector2 position, bool pressed, bool released, bool hoverOnlyWhileDown)
    {
        PointerTrack track = Track(id);
        SceneObject? hit = HitTest(position)?.SceneObject;

        // A finger has no position between touches, so touch and virtual pointers hover only while
        // down. The mouse hovers at all times.
        bool hovering = !hoverOnlyWhileDown || track.Down || pressed;
        SceneObject? hover = hovering ? ReceiverObject<IHoverReceiver>(hit) : null;
        if (hover != track.Hover)
        {
            UiPointerEvent he = track.Event ?? new UiPointerEvent(id, position);
            SceneObject? old = track.Hover;
            // Stored before the calls go out, so the track already holds the new state when
            // handlers run. Moving between children of one hover receiver changes nothing here and
            // sends nothing.
            track.Hover = hover;
            Send(old, PointerCall.HOVER_EXIT, he);
            Send(hover, PointerCall.HOVER_ENTER, he);
        }

        if (pressed && !track.Down)
        {
            var e = new UiPointerEvent(id, position);
            track.Event = e;
            track.Down = true;
            track.Dragging = false;
            track.TapAllowed = true;
            track.LastPosition = position;
            track.PressObject = ReceiverObject<IPressReceiver>(hit);
            track.TapObject = ReceiverObject<ITapReceiver>(hit);
            track.DragObject = ReceiverObject<IDragReceiver>(hit);
            e.PressTarget = track.PressObject ?? hit;
            // Focus is settled before the press is sent, so a press handler sees the new focus and
            // can still change it.
            FocusOnPress(hit);
            Send(track.PressObject, PointerCall.PRESS, e);
        }
        else if (track.Down && track.Event is { } e && position != track.LastPosition)
        {
            e.Delta = position - track.LastPosition;
            e.Position = position;
            track.LastPosition = position;
            // Measured from the press position, not the last one: with a threshold of 8, two moves
            // of 5 pixels in a line start the drag on the second. Without a drag receiver no drag
            // starts, and the tap stays allowed however far the pointer moves.
            if (!track.Dragging && track.DragObject != null && Vector2.Distance(position, e.PressPosition) >= DragThreshold)
            {
                track.Dragging = true;
                track.TapAllowed = false;
                e.Dragging = true;
                Send(track.DragObject, PointerCall.DRAG_START, e);
                // The start is followed at once by a move, so the step that crossed the threshold
                // also reaches code that handles only moves. Delta holds just that last step.
                Send(track.DragObject, PointerCall.DRAG_MOVE, e);
            }
            else if (track.Dragging)
            {
                Send(track.DragObject, PointerCall.DRAG_MOVE, e);
            }
        }

        // Not an else branch, because a press and its release can arrive in the same call.
        if (released && track.Down && track.Event is { } up)
        {
            // Movement in this call was already reported above, which leaves Delta at zero for the
            // release calls.
            up.Delta = position - track.LastPosition;
            up.Position = position;
            track.Down = false;
            Send(track.PressObject, PointerCall.RELEASE, up);
            // A tap needs the release to resolve to the same tap receiver as the press, so sliding
            // off a button before letting go cancels it.
            if (track.TapAllowed && track.TapObject != null && ReceiverObject<ITapReceiver>(hit) == track.TapObject)
            {
                Send(track.TapObject, PointerCall.TAP, up);
            }
            if (track.Dragging)
            {
                track.Dragging = false;
                up.Dragging = false;
                Send(track.DragObject, PointerCall.DRAG_END, up);
            }
            track.PressObject = null;
            track.TapObject = null;
            track.DragObject = null;
            // A lifted finger no longer hovers, so the exit is sent here, after release, tap and
            // drag end.
            if (hoverOnlyWhileDown && track.Hover != null)
            {
                SceneObject old = track.Hover;
                track.Hover = null;
                Send(old, PointerCall.HOVER_EXIT, up);
            }
        }
    }

    private static void RouteWheel(Vector2 position, float notches)
    {
        SceneObject? target = ReceiverObject<IWheelReceiver>(HitTest(position)?.SceneObject);
        if (target != null)
        {
            // A separate event leaves the one of a mouse press in progress untouched.
            var e = new UiPointerEvent(MOUSE_ID, position) { Wheel = notches };
            Send(target, PointerCall.WHEEL, e);
        }
    }

    /// <summary>A press clears keyboard focus, except on a text entry, which it starts editing.</summary>
    private static void FocusOnPress(SceneObject? hit)
    {
        Selectable? s = hit?.GetComponentInParent<Selectable>();
        if (s is TextInput input && input.IsInteractable())
        {
            Focus(input);
        }
        else if (Focused != null && s != Focused)
        {
            Focused = null;
        }
    }
}
