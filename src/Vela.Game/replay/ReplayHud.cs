/*
 * Puts the replay controls on a canvas of their own and keeps them in step with the recorder.
 * Build makes the canvas, stores the recorder, aids and session, then lays out the bar and the
 * additions to the two result panels. Button clicks go straight to the recorder, while a slider
 * move is only noted and becomes a seek later in OnFrame. OnFrame also reads the recorder's state
 * back each frame to show or hide the bar, place it and refresh its slider and labels.
 */
using System.Globalization;
using Vela.Engine.UI;

namespace Vela;

/// <summary>
/// The replay's screen parts: the Replay button and the aids note on the result panels, and while a
/// recording plays, a bar with the time, pause, seek, speed, free camera and exit, and a scrub slider
/// that seeks once it has been still for a moment.
/// </summary>
public class ReplayHud : Behaviour
{
    public const string CANVAS_NAME = "Replay";

    /// <summary>Real seconds the scrub slider must rest before the replay seeks to it.</summary>
    public const float SCRUB_SETTLE = 0.3f;

    public AttemptRecorder? recorder;
    public ParkingAids? aids;
    public SceneObject? bar;
    public Text? time;
    public Text? pauseLabel;
    public Text? speedLabel;
    public Slider? scrub;
    public Text?[] aidsNotes = [];

    /// <summary>
    /// The three shown values remember what the labels last displayed, so a text is rebuilt only on
    /// a change. They start at -1, which no tenth count or pause state equals, so the first frame
    /// of a replay fills those labels in.
    /// </summary>
    private int shownTenths = -1;
    private int shownSpeed = -1;
    private int shownPaused = -1;
    /// <summary>
    /// Real time of the last slider move; negative means no seek is waiting.
    /// </summary>
    private float scrubChangedAt = -1f;
    private int scrubTo = -1;

    public static ReplayHud Build(GameController game, AttemptRecorder recorder, ParkingAids? aids)
    {
        Canvas canvas = UiFactory.Canvas(CANVAS_NAME, HudStyle.PANEL_SORT_ORDER + 1);
        ReplayHud hud = canvas.SceneObject.AddComponent<ReplayHud>();
        hud.recorder = recorder;
        hud.aids = aids;
        hud.session = game.Session;
        hud.Bar(canvas);
        hud.ResultParts(game);
        return hud;
    }

    /// <summary>Plays the scene's last recorded attempt again from its start.</summary>
    public void WatchLast()
    {
        // A replay that is already playing wins over the last attempt, so pressing Replay during
        // playback restarts the same recording.
        if (recorder.IsAlive() && (recorder!.Playing ?? recorder.Last) is { } rec)
        {
            AttemptRecorder.Watch(rec);
        }
    }

    public DrivingSession? session;

    /// <summary>
    /// Starts false to match the top placement that Bar gives the card; PlaceBar moves the card
    /// only when this flips.
    /// </summary>
    private bool barLow;

    /// <summary>Over a result panel the bar moves to the bottom of the screen, out of the panel's way.</summary>
    private void PlaceBar(bool low)
    {
        if (low == barLow || bar?.GetComponent<UiRect>() is not { } rect)
        {
            return;
        }
        barLow = low;
        rect.Place(new Vector2(0.5f, low ? 0f : 1f), new Vector2(0f, low ? 12f : -12f), rect.SizeDelta);
    }

    private void Bar(Canvas canvas)
    {
        Image card = UiFactory.Panel(canvas, "Replay Bar", HudStyle.CARD_SOLID, 14f);
        // Right of centre, clear of the level's title card and its timer in the top-left corner.
        card.Rect.Place(new Vector2(0.5f, 1f), new Vector2(90f, -12f), new Vector2(600f, 118f));
        bar = card.SceneObject;
        Text title = HudStyle.Label(card, "Title", "REPLAY", 22f, HudStyle.ACCENT, TextAlign.MIDDLE_LEFT);
        title.Rect.Place(new Vector2(0f, 1f), new Vector2(18f, -8f), new Vector2(120f, 30f));
        time = HudStyle.Label(card, "Time", "", 22f, HudStyle.TEXT, TextAlign.MIDDLE_RIGHT);
        time.Rect.Place(new Vector2(1f, 1f), new Vector2(-18f, -8f), new Vector2(260f, 30f));

        // Left edge of the next button, measured from the card's centre. Back is 80 wide, so it is
        // centred at -245 and the next starts at -285 + 80 + 8 = -197. The six widths and five
        // gaps add up to 570, so the row ends at 285 and sits centred; a changed width needs a new
        // start value.
        float x = -285f;
        Button Add(string name, string label, Action click, float width = 110f)
        {
            Button b = HudStyle.Button(card, name, label, click, fontSize: 18f);
            b.Rect.Place(new Vector2(0.5f, 1f), new Vector2(x + width / 2f, -44f), new Vector2(width, 40f));
            x += width + 8f;
            return b;
        }
        Add("Back", "-5 s", () => SeekBy(-5f), 80f);
        pauseLabel = Add("Pause", "PAUSE", () => recorder?.TogglePause(), 100f).GetComponentInChildren<Text>();
        Add("Forward", "+5 s", () => SeekBy(5f), 80f);
        speedLabel = Add("Speed", "1×", () => recorder?.NextSpeed(), 70f).GetComponentInChildren<Text>();
        Add("Free Camera", "FREE CAM", () => recorder?.ToggleFreeCamera(), 120f);
        Add("Exit", "EXIT", () => recorder?.Leave(), 80f);

        scrub = UiFactory.Slider(card, "Scrub", 0f, 1f, wholeNumbers: true);
        scrub.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(564f, 18f));
        scrub.Navigation = NavigationMode.NONE;
        // Each move restarts the wait, so a drag leads to one seek at its end and not one per step
        // passed.
        scrub.OnValueChanged.AddListener(v =>
        {
            scrubTo = (int)v;
            scrubChangedAt = Clock.RealTimeSinceStartup;
        });
        card.SceneObject.SetActive(false);
    }

    private void ResultParts(GameController game)
    {
        var notes = new List<Text?>();
        foreach (SceneObject? card in new[] { game.completeLevelSettings.uiPanel, game.failedLevelSettings.uiPanel })
        {
            // A level without one of the panels gets no button or note for it.
            if (card?.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }
            bool complete = card == game.completeLevelSettings.uiPanel;
            Button replay = HudStyle.Button(rect, "Replay", "REPLAY", WatchLast, fontSize: 20f);
            replay.Rect.Place(new Vector2(0.5f, 0f), complete ? new Vector2(196f, 26f) : new Vector2(0f, 116f), new Vector2(complete ? 180f : 200f, complete ? 52f : 40f));
            Text note = HudStyle.Label(rect, "Aids Note", "Parking aids were on", 15f, HudStyle.MUTED);
            note.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, complete ? 4f : 12f), new Vector2(400f, 20f));
            notes.Add(note);
        }
        aidsNotes = [.. notes];
    }

    private void SeekBy(float seconds)
    {
        if (recorder.IsAlive())
        {
            // The recorder seeks in fixed steps, so seconds are converted; at a step of 0.02 s, 5
            // s would be 250 steps. Rounding keeps a quotient just under a whole number from
            // losing a step.
            recorder!.Seek(recorder.Played + (int)MathF.Round(seconds / Clock.FIXED_STEP));
        }
    }

    protected override void OnFrame()
    {
        // During playback the note follows the recording's own flag, since the live aids describe
        // a different attempt.
        bool aidsOn = recorder.IsAlive() && recorder!.Playing is { } p ? p.AidsOn : aids != null && aids.UsedThisAttempt;
        foreach (Text? note in aidsNotes)
        {
            if (note.IsAlive() && note!.Enabled != aidsOn)
            {
                note.Enabled = aidsOn;
            }
        }
        AttemptRecording? playing = recorder.IsAlive() ? recorder!.Playing : null;
        DrivingSession.SetShown(bar, playing != null);
        if (playing == null)
        {
            return;
        }
        AttemptRecorder r = recorder!;
        PlaceBar(session is { ResultShown: true });
        // With the last move at 10.0 s, the seek comes on the first frame from 10.3 s on. Real
        // time is used, so the wait also runs out while the replay is paused.
        if (scrubChangedAt >= 0f && Clock.RealTimeSinceStartup - scrubChangedAt >= SCRUB_SETTLE)
        {
            scrubChangedAt = -1f;
            r.Seek(scrubTo);
        }
        // The slider follows playback only when no seek is waiting, otherwise it would pull the
        // handle back from where the player put it. Setting it without notifying keeps this update
        // from counting as a player's move.
        if (scrub.IsAlive() && scrubChangedAt < 0f)
        {
            if (scrub!.MaxValue != playing.Steps.Count)
            {
                scrub.MaxValue = Math.Max(1, playing.Steps.Count);
            }
            scrub.SetValueWithoutNotify(r.Played);
        }
        // Whole tenths played: 12.34 s gives 123, shown as 12.3.
        int tenths = (int)(r.Played * Clock.FIXED_STEP * 10f);
        if (tenths != shownTenths && time.IsAlive())
        {
            shownTenths = tenths;
            time!.Value = string.Create(CultureInfo.InvariantCulture, $"{tenths / 10f:0.0} / {playing.Seconds:0.0} s");
        }
        int speed = Array.IndexOf(AttemptRecorder.Speeds, r.Speed);
        if (speed != shownSpeed && speedLabel.IsAlive())
        {
            shownSpeed = speed;
            speedLabel!.Value = string.Create(CultureInfo.InvariantCulture, $"{r.Speed:0.##}×");
        }
        int pausedNow = r.Paused ? 1 : 0;
        if (pausedNow != shownPaused && pauseLabel.IsAlive())
        {
            shownPaused = pausedNow;
            pauseLabel!.Value = r.Paused ? "PLAY" : "PAUSE";
        }
    }
}
