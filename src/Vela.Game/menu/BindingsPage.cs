/*
 * Lays out a label, the key slots and a pad slot for each drive action, and wires each slot to
 * rebind itself through the one KeyCapture passed in. The bindings live in DriveActions; the page
 * keeps no copy and redraws by asking again. Each slot adds a redraw closure to a shared list, and
 * a bind, a clear or a reset runs the whole list, since a key taken from another action changes a
 * second slot too. Build hands back the message line that carries the prompts and results.
 */
namespace Vela;

/// <summary>
/// The options page of the driving keys and gamepad buttons: every <see cref="DriveAction"/> in two
/// columns, two keys and one button each. A press while a slot waits binds it, Delete clears it;
/// a key or button taken from another action is told on the line at the bottom.
/// </summary>
public static class BindingsPage
{
    private const float ROW_H = 34f;
    private const float GAP = 4f;
    private const float HEADER_H = 24f;
    /// <summary>
    /// Exactly the sum of a row's parts: 146 + 4 + 2 × (100 + 4) + 92 = 450. Two columns and the 16
    /// between them fill the page's 916, so widening one part takes room from another.
    /// </summary>
    private const float COLUMN_W = 450f;
    private const float LABEL_W = 146f;
    private const float KEY_W = 100f;
    private const float PAD_W = 92f;

    /// <summary>Builds the rows into <paramref name="page"/> (916 × 342 canvas units).</summary>
    public static Text Build(UiRect page, KeyCapture capture)
    {
        var refreshers = new List<Action>();
        // Rounded up, so an odd count puts the extra action in the first column: 13 give 7 and 6.
        // Seven rows end 290 below the top, clear of the 36-high message line, which begins at
        // 306; an eighth would end at 328 and overlap it.
        int perColumn = (DriveActions.All.Length + 1) / 2;
        Text message = MenuKit.Label(page, "Binding Message", "", MenuTheme.SMALL, MenuTheme.AMBER, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(640f, 36f));
        // Null empties the line, so the result of BindKey or BindPad can be passed straight in.
        void Tell(string? text)
        {
            message.Value = text ?? string.Empty;
        }

        for (int column = 0; column < 2; column++)
        {
            float x = column * (COLUMN_W + 16f);
            Header(page, x, column);
        }
        for (int i = 0; i < DriveActions.All.Length; i++)
        {
            DriveAction action = DriveActions.All[i];
            // Integer division picks the column and the remainder picks the row. With 7 per
            // column, index 9 lands at x = 466 and y = -28 - 2 × 38 = -104, negative because rows
            // run down from the top edge.
            float x = i / perColumn * (COLUMN_W + 16f);
            float y = -HEADER_H - GAP - i % perColumn * (ROW_H + GAP);
            string id = DriveActions.Id(action);
            MenuKit.Label(page, id + " Label", DriveActions.Label(action), MenuTheme.SMALL, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT,
                new Vector2(0f, 1f), new Vector2(x, y), new Vector2(LABEL_W, ROW_H));
            for (int slot = 0; slot < DriveActions.KEY_SLOTS; slot++)
            {
                // The closures below outlive the loop and would all share its one variable, which
                // ends at KEY_SLOTS; the copy keeps each slot's own index.
                int s = slot;
                (Button b, Text label) = Slot(page, id + " " + (slot + 1), x + LABEL_W + GAP + slot * (KEY_W + GAP), y, KEY_W);
                void Refresh()
                {
                    // Read afresh on each redraw. The array may be shorter than the number of
                    // slots, and a slot past its end shows a faint dash.
                    Key[] keys = DriveActions.KeysOf(action);
                    label.Value = s < keys.Length ? KeyCapture.KeyName(keys[s]) : "—";
                    label.Color = s < keys.Length ? MenuTheme.TEXT : MenuTheme.TEXT_FAINT;
                }
                refreshers.Add(Refresh);
                Refresh();
                b.OnClick.AddListener(() =>
                {
                    // The prompt only overwrites the label; each way out of the capture must
                    // redraw it, or it would stay.
                    label.Value = "Press a key";
                    label.Color = MenuTheme.AMBER;
                    Tell("Press the key for " + DriveActions.Label(action) + "  ·  Delete clears it  ·  Esc keeps it");
                    // The three callbacks are, in order, a key was pressed, the capture ended with
                    // the binding kept, and the slot is to be cleared.
                    capture.CaptureKey(k =>
                    {
                        Tell(DriveActions.BindKey(action, s, k));
                        // Handlers run after the page is built, so the list by then also holds the
                        // slots created after this one.
                        refreshers.ForEach(f => f());
                        MenuKeys.FocusIfKeyboard(b);
                    }, () =>
                    {
                        // No binding changed here, so redrawing this slot alone is enough to
                        // remove its prompt.
                        Tell(null);
                        Refresh();
                    }, () =>
                    {
                        DriveActions.ClearKey(action, s);
                        Tell(null);
                        refreshers.ForEach(f => f());
                        MenuKeys.FocusIfKeyboard(b);
                    });
                });
            }
            (Button pad, Text padLabel) = Slot(page, id + " Pad", x + LABEL_W + GAP + DriveActions.KEY_SLOTS * (KEY_W + GAP), y, PAD_W);
            void RefreshPad()
            {
                GamepadButton button = DriveActions.PadOf(action);
                // With no button bound, the slot names the trigger or stick that drives the
                // action, or a dash if DefaultAxis has none, in the faint colour either way.
                padLabel.Value = button == GamepadButton.NONE ? DefaultAxis(action) ?? "—" : KeyCapture.PadName(button);
                padLabel.Color = button == GamepadButton.NONE ? MenuTheme.TEXT_FAINT : MenuTheme.TEXT;
            }
            refreshers.Add(RefreshPad);
            RefreshPad();
            pad.OnClick.AddListener(() =>
            {
                padLabel.Value = "Press";
                padLabel.Color = MenuTheme.AMBER;
                Tell("Press the gamepad button for " + DriveActions.Label(action) + "  ·  Delete clears it  ·  Esc keeps it");
                capture.CapturePad(button =>
                {
                    Tell(DriveActions.BindPad(action, button));
                    refreshers.ForEach(f => f());
                    MenuKeys.FocusIfKeyboard(pad);
                }, () =>
                {
                    Tell(null);
                    RefreshPad();
                }, () =>
                {
                    DriveActions.ClearPad(action);
                    Tell(null);
                    refreshers.ForEach(f => f());
                    MenuKeys.FocusIfKeyboard(pad);
                });
            });
        }
        MenuKit.Button(page, "Reset Keys", "Reset to defaults", null, ButtonStyle.GHOST, new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(230f, 36f), () =>
        {
            // Ends a waiting capture first, so that the next press cannot bind over the fresh
            // defaults. The message is set after it and so is the text that remains.
            capture.Cancel();
            GameSettings.ResetBindings();
            Tell("Every key and button is back to its default");
            refreshers.ForEach(f => f());
        });
        return message;
    }

    /// <summary>What drives an action on the pad when no button is put on it: the triggers and the stick.</summary>
    private static string? DefaultAxis(DriveAction a) => a switch
    {
        DriveAction.ACCELERATE => "RT",
        DriveAction.BRAKE => "LT",
        DriveAction.STEER_LEFT or DriveAction.STEER_RIGHT => "Stick",
        _ => null,
    };

    private static void Header(UiRect page, float x, int column)
    {
        Color c = MenuTheme.TEXT_FAINT;
        if (column == 0)
        {
            MenuKit.Label(page, "Header Note", "Triggers and stick always work", MenuTheme.SMALL, c, TextAlign.MIDDLE_LEFT,
                new Vector2(0f, 1f), new Vector2(x, 0f), new Vector2(LABEL_W + 60f, HEADER_H));
        }
        // In the first column the note is 206 wide and runs past the labels, so the keys heading
        // starts 60 further right, at 210, and is 60 narrower; its right edge stays at 354 in both
        // columns.
        float keys = x + LABEL_W + GAP;
        MenuKit.Label(page, "Header Keys " + column, "Keys", MenuTheme.SMALL, c, TextAlign.MIDDLE_CENTER,
            new Vector2(0f, 1f), new Vector2(keys + (column == 0 ? 60f : 0f), 0f), new Vector2(KEY_W * 2f + GAP - (column == 0 ? 60f : 0f), HEADER_H));
        MenuKit.Label(page, "Header Pad " + column, "Gamepad", MenuTheme.SMALL, c, TextAlign.MIDDLE_CENTER,
            new Vector2(0f, 1f), new Vector2(keys + DriveActions.KEY_SLOTS * (KEY_W + GAP), 0f), new Vector2(PAD_W, HEADER_H));
    }

    /// <summary>
    /// The button is created without text or click action: the caller adds the listener, and the
    /// separate label lets a redraw change wording and colour.
    /// </summary>
    private static (Button Button, Text Label) Slot(UiRect page, string name, float x, float y, float width)
    {
        Button b = MenuKit.Button(page, name, "", null, ButtonStyle.RAISED, new Vector2(0f, 1f), new Vector2(x, y), new Vector2(width, ROW_H), null, MenuTheme.SMALL);
        Text label = MenuKit.Label(b, "Label", "", MenuTheme.SMALL, MenuTheme.TEXT, TextAlign.MIDDLE_CENTER);
        label.Rect.Stretch(4f);
        return (b, label);
    }
}
