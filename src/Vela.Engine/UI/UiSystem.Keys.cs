/*
 * Turns keyboard and gamepad input into focus moves and confirmations, once per UI pass.
 * HandleKeys runs after RoutePointers in Update, so it works with the focus that a press in the
 * same frame left behind. It first lets an edited text field take its input, then tries Tab, a
 * direction and a submit. Tab and direction moves pick from Candidates, which is rebuilt for each
 * move, and go through Focus, which under a modal root may only store the request. Key repeat
 * times and the last stick position persist between frames in shared static fields.
 */
using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.Mathematics;

namespace Vela.Engine.UI;

public static partial class UiSystem
{
    private const float REPEAT_DELAY = 0.45f;
    private const float REPEAT_INTERVAL = 0.06f;
    private const float STICK_FLICK = 0.6f;

    /// <summary>True in the frame a key goes down and then, while it is held, every repeat interval (unscaled time).</summary>
    public static bool PressedOrRepeat(Key key)
    {
        // A repeat goes to the first caller in a frame: it sets Last to now, so a second call for
        // the same key returns false. In the frame of the press itself, each call returns true.
        float now = Clock.UnscaledTime;
        if (Keys.Pressed(key))
        {
            repeats[key] = (now, now);
            return true;
        }
        // A held key whose press was not seen here has no record and does not repeat. Left and
        // Right held since typing are such a case, as they are not polled while editing.
        if (!Keys.Held(key) || !repeats.TryGetValue(key, out (float Pressed, float Last) r))
        {
            repeats.Remove(key);
            return false;
        }
        // The small tolerance absorbs float rounding: with frames of 0.02 s, three frames should
        // count as 0.06 s even if the subtraction gives slightly less.
        if (now - r.Pressed >= REPEAT_DELAY && now - r.Last >= REPEAT_INTERVAL - 1e-4f)
        {
            repeats[key] = (r.Pressed, now);
            return true;
        }
        return false;
    }

    private static void HandleKeys()
    {
        // Read once before Edit runs, so the rest of the pass keeps this answer even if Edit ends
        // the editing. An Enter used by the field then does not also submit it.
        bool editing = Focused is TextInput { IsEditing: true };
        if (editing)
        {
            ((TextInput)Focused!).Edit();
        }

        if (Keys.Pressed(Key.ESCAPE) || Gamepads.AnyPressed(GamepadButton.B))
        {
            OpenDropdown?.Hide();
        }

        if (Keys.Pressed(Key.TAB))
        {
            TabTo(Keys.ShiftHeld ? -1 : 1);
            return;
        }

        Vector2? dir = NavigationDirection(editing);
        if (dir is Vector2 d)
        {
            if (Focused == null)
            {
                // With nothing focused, the direction is ignored and the first control in reading
                // order gets focus. An empty list gives null, which leaves focus empty.
                Focus(Candidates().OrderBy(ReadingOrder).FirstOrDefault());
            }
            else if (!Focused.OnNavigateKey(d))
            {
                MoveFocus(d);
            }
        }

        // Enter and Space belong to the text while editing, but gamepad A still confirms.
        bool submit = (!editing && (Keys.Pressed(Key.ENTER) || Keys.Pressed(Key.KEYPAD_ENTER) || Keys.Pressed(Key.SPACE)))
            || Gamepads.AnyPressed(GamepadButton.A);
        if (submit && Focused != null && Focused.IsInteractable())
        {
            // Held in a local because OnConfirm may move or clear the focus, and the log must name
            // the control that failed.
            Selectable target = Focused;
            try
            {
                target.OnConfirm();
            }
            catch (Exception e)
            {
                Log.Error($"'{target.Name}' failed to submit: {e}");
            }
        }
    }

    private static Vector2? NavigationDirection(bool editing)
    {
        // While typing, left / right move the caret.
        if (PressedOrRepeat(Key.UP) || Gamepads.AnyPressed(GamepadButton.DPAD_UP))
        {
            return new Vector2(0f, 1f);
        }
        if (PressedOrRepeat(Key.DOWN) || Gamepads.AnyPressed(GamepadButton.DPAD_DOWN))
        {
            return new Vector2(0f, -1f);
        }
        if ((!editing && PressedOrRepeat(Key.LEFT)) || Gamepads.AnyPressed(GamepadButton.DPAD_LEFT))
        {
            return new Vector2(-1f, 0f);
        }
        if ((!editing && PressedOrRepeat(Key.RIGHT)) || Gamepads.AnyPressed(GamepadButton.DPAD_RIGHT))
        {
            return new Vector2(1f, 0f);
        }
        Vector2 stick = Gamepads.State(0).LeftStick;
        // Comparing with the previous position gives one step per flick: going from 0.5 to 0.7
        // reports a direction, staying at 0.7 reports nothing until the stick has dropped below
        // 0.6. Y is tested first, so it wins when both axes cross together.
        Vector2 before = previousStick;
        previousStick = stick;
        if (!Gamepads.IsConnected(0))
        {
            return null;
        }
        // A flick of the stick past the threshold counts like one press of the D-pad.
        if (MathF.Abs(stick.Y) >= STICK_FLICK && MathF.Abs(before.Y) < STICK_FLICK)
        {
            return new Vector2(0f, MathF.Sign(stick.Y));
        }
        if (MathF.Abs(stick.X) >= STICK_FLICK && MathF.Abs(before.X) < STICK_FLICK)
        {
            return new Vector2(MathF.Sign(stick.X), 0f);
        }
        return null;
    }

    /// <summary>
    /// Controls that keys can reach: interactable, navigable, on a canvas that allows keyboard
    /// navigation, and not covered (the top-most target at their centre is their own).
    /// </summary>
    private static List<Selectable> Candidates()
    {
        var list = new List<Selectable>();
        foreach (Selectable s in selectables)
        {
            if (s.Navigation == NavigationMode.NONE || !s.IsInteractable() || Canvas.LayerOf(s.SceneObject) is not { KeyboardNavigation: true })
            {
                continue;
            }
            Rect r = s.Rect.WorldRect;
            if (r.width <= 0f || r.height <= 0f)
            {
                continue;
            }
            Graphic? top = HitTest(r.center);
            // The hit may be on a descendant, such as a label inside a button. A control whose
            // centre is clipped away or lies under another target is left out.
            if (top != null && (top.SceneObject == s.SceneObject || top.Transform.IsChildOf(s.Transform)))
            {
                list.Add(s);
            }
        }
        return list;
    }

    /// <summary>
    /// Groups centres into rows 10 pixels high, negated because Y grows upwards and the top row
    /// must sort first. Centres at Y 204 and 196 both give row -20 and are ordered by X; 190 gives
    /// -19 and comes later.
    /// </summary>
    private static (float Row, float X) ReadingOrder(Selectable s)
    {
        Rect r = s.Rect.WorldRect;
        return (-MathF.Round(r.center.Y / 10f), r.center.X);
    }

    private static void TabTo(int step)
    {
        List<Selectable> ordered = Candidates().OrderBy(ReadingOrder).ToList();
        if (ordered.Count == 0)
        {
            return;
        }
        int i = Focused == null ? -1 : ordered.IndexOf(Focused);
        if (i < 0)
        {
            Focus(step > 0 ? ordered[0] : ordered[^1]);
            return;
        }
        // Adding Count keeps the index from going negative: stepping back from 0 among 3 gives (0
        // - 1 + 3) % 3 = 2, the last control.
        Focus(ordered[(i + step + ordered.Count) % ordered.Count]);
    }

    /// <summary>Moves focus to the nearest control in the direction, favouring those straight ahead.</summary>
    private static void MoveFocus(Vector2 d)
    {
        if (Focused == null)
        {
            return;
        }
        Vector2 from = Focused.Rect.WorldRect.center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable s in Candidates())
        {
            if (s == Focused)
            {
                continue;
            }
            Vector2 v = s.Rect.WorldRect.center - from;
            float along = Vector2.Dot(v, d);
            // Skips controls that are behind, level or no more than a pixel ahead.
            if (along <= 1f)
            {
                continue;
            }
            float across = (v - along * d).Length();
            // Sideways distance counts double, and the lowest score wins: 100 ahead and 0 aside
            // scores 100, beating 40 ahead and 35 aside at 110. The split into along and across
            // relies on d having length 1.
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        if (best != null)
        {
            Focus(best);
        }
    }
}
