/*
 * Covers star ratings, target times and best times, from the rule itself to what the player sees.
 * The theories check LevelTargetTimes and the parser's error messages; the parking test then
 * drives real attempts and compares LevelResult, the result panel and LevelRecords. The remaining
 * tests work on stored records, old profiles and the garage tiles, which show the best time, the
 * stars, or a notice about a locked level. Level numbers passed to LevelRecords count from zero,
 * while the names on the tiles count from one.
 */
using Vela.Engine.Core;
using Vela.Engine.Storage;
using Vela.Engine.UI;
using Vela.Game.Tests.Core;
using Vela.Game.Tests.Menu;
using Vela.Game.Tests.Parking;
using Vela.Levels;
using static Vela.VehicleMobileInput;

namespace Vela.Game.Tests.Results;

public sealed class StarsAndBestTimesTests
{
    /// <summary>
    /// The targets 25, 16 and 10 stand for one, two and three stars, and a time equal to a target
    /// meets it: 10 s earns three stars, 10.01 s two. A park slower than 25 s still earns one.
    /// </summary>
    [Theory]
    [InlineData(9.9f, 3)]
    [InlineData(10f, 3)]
    [InlineData(10.01f, 2)]
    [InlineData(16f, 2)]
    [InlineData(24f, 1)]
    [InlineData(300f, 1)]
    public void A_park_earns_one_star_and_one_more_for_each_faster_target_met(float seconds, int stars) =>
        Assert.Equal(stars, new LevelTargetTimes(25f, 16f, 10f).Stars(seconds));

    /// <summary>
    /// The three times must be numbers above zero and strictly falling, so the equal pair 16, 16 is
    /// refused like a rising one.
    /// </summary>
    [Theory]
    [InlineData("[25, 16]", "must be three times")]
    [InlineData("[25, 16, 10, 5]", "must be three times")]
    [InlineData("[16, 25, 10]", "must get faster star by star")]
    [InlineData("[25, 16, 16]", "must get faster star by star")]
    [InlineData("[25, 16, 0]", "must be above zero")]
    [InlineData("[25, \"16\", 10]", "must be a number")]
    [InlineData("20", "must be three times")]
    public void Bad_target_times_are_refused_with_the_line(string value, string message)
    {
        (string file, string text) = ParkingScene.Shipped(0);
        text = text.Replace("\"targetTimes\": [25, 16, 10]", "\"targetTimes\": " + value, StringComparison.Ordinal);
        LevelParseResult r = LevelFileParser.Parse(text, file);
        Assert.Null(r.Level);
        Assert.Contains("line 7: the level: targetTimes " + message, r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_shipped_level_gives_three_target_times_a_driver_of_the_tests_can_meet()
    {
        IReadOnlyList<LevelFile> levels = LevelFiles.LoadAll();
        Assert.Equal(LevelCatalogue.Count == 0 ? levels.Count : LevelCatalogue.Count, levels.Count);
        Assert.All(levels, l => Assert.NotNull(l.TargetTimes));
        // The scripted new player of the driving tests (about 9 km/h) parks level 1 in about 12.5 s; a brisk one in under 8 s.
        Assert.InRange(levels[0].TargetTimes!.Three, 8.5f, 12f);
        Assert.InRange(levels[0].TargetTimes!.One, 14f, 40f);
    }

    [Fact]
    public void A_quick_park_shows_three_stars_and_a_slower_one_keeps_the_best_time_and_stars()
    {
        using var s = new ParkingScene(0);
        GameController game = s.Game;
        ResultStars panel = SceneObject.FindAnyOfType<ResultStars>(includeInactive: true)!;

        s.Gear(Transmission.D);
        // The distance left is measured from the end point, and driving stops one unit before its
        // X reaches zero, which leaves room for the car to roll to a halt.
        s.DriveTo(() => 1f - s.InEndPoint.X, cruise: 5f);
        s.Host.StepFrames(5);
        Assert.True(s.Level.CurrentEndPointDetector!.IsCollided(), $"{s.InEndPoint} from the bay's middle, failed {game.failedLevelSettings.Active}");
        s.Gear(Transmission.P);
        s.Host.Step();
        Assert.True(game.LevelFinished);
        float first = game.LevelTime;
        Assert.InRange(first, 3f, 10f);
        // The first finish is stored as the best time, but BeatBest is false because there was no
        // earlier time to beat.
        Assert.Equal(new LevelResult(0, first, 3, first, false, LevelCatalogue.FileAt(0)!.TargetTimes), game.LastResult);
        Assert.Equal(3, panel.Shown);
        Assert.All(panel.stars, st => Assert.Equal(ResultStars.EARNED, st!.Color));
        Assert.Equal("Best  " + TimeFormat.Result(first), panel.bestText!.Value);
        Assert.Equal("All three stars", panel.targetText!.Value);
        Assert.Equal(first, LevelRecords.BestTime(0));
        Assert.Equal(3, LevelRecords.Stars(0));

        game.RestartLevel();
        // The same drive after a wait: about 12 s in all.
        s.Host.RunFor(12f - first);
        s.Gear(Transmission.D);
        s.DriveTo(() => 1f - s.InEndPoint.X, cruise: 5f);
        s.Host.StepFrames(5);
        Assert.True(s.Level.CurrentEndPointDetector!.IsCollided(), $"{s.InEndPoint} from the bay's middle, failed {game.failedLevelSettings.Active}");
        s.Gear(Transmission.P);
        s.Host.Step();
        Assert.True(game.LevelFinished);
        Assert.Equal(2, game.LastResult!.Stars);
        // The result carries the stored best, not the time just driven.
        Assert.Equal(first, game.LastResult.BestSeconds);
        // The panel shows the stars of this attempt, while LevelRecords further down keeps the
        // three from the first one.
        Assert.Equal(2, panel.Shown);
        Assert.Equal(ResultStars.OPEN, panel.stars[2]!.Color);
        Assert.Equal("Best  " + TimeFormat.Result(first), panel.bestText!.Value);
        Assert.Equal("3 stars in 10 s or less", panel.targetText!.Value);
        Assert.Equal(first, LevelRecords.BestTime(0));
        Assert.Equal(3, LevelRecords.Stars(0));
    }

    [Fact]
    public void A_faster_park_is_the_new_best_and_says_so()
    {
        using var host = new Vela.Engine.Hosting.HeadlessHost();
        LevelTargetTimes targets = new(25f, 16f, 10f);
        // 20 s is the first record for this level, so nothing is beaten; 12.5 s then beats it and
        // meets the 16 s target for two stars.
        Assert.False(LevelRecords.Record(4, 20f, targets).BeatBest);
        LevelResult better = LevelRecords.Record(4, 12.5f, targets);
        Assert.True(better.BeatBest);
        Assert.Equal("New best time!", ResultStars.BestLine(better));
        Assert.Equal(12.5f, LevelRecords.BestTime(4));
        Assert.Equal(2, LevelRecords.Stars(4));
        // A level file without targets: every park is one star.
        Assert.Equal(1, LevelRecords.Record(5, 3f, null).Stars);
    }

    [Fact]
    public void An_old_profile_loads_without_records_and_odd_stored_values_read_as_none()
    {
        using var profile = new TempProfile();
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(profile.Path)!);
        // The store is closed at the end of this block, before ProfileStore opens the same path.
        using (KeyValueStore old = KeyValueStore.Open(profile.Path))
        {
            old.SetInt(ProfileKeys.LEVEL_REACHED, 5);
            old.SetString(ProfileKeys.CURRENT_CAR_NAME, ParkingScene.CAR);
            // Level 2 gets text where a number belongs, and level 3 a negative time and more stars
            // than exist.
            old.SetString(ProfileKeys.LEVEL_STARS_PREFIX + "2", "three");
            old.SetFloat(ProfileKeys.LEVEL_BEST_TIME_PREFIX + "3", -4f);
            old.SetInt(ProfileKeys.LEVEL_STARS_PREFIX + "3", 9);
        }
        using var menu = new MenuFixture();
        ProfileStore.Open(profile.Path);
        Assert.Equal(5, PlayerInfo.LevelReached);
        Assert.Null(LevelRecords.BestTime(0));
        Assert.Equal(0, LevelRecords.Stars(0));
        // Text in place of a number reads as no stars.
        Assert.Equal(0, LevelRecords.Stars(2));
        Assert.Null(LevelRecords.BestTime(3));
        // Nine stored stars are read as three, the highest rating, whereas the negative time above
        // counts as no time at all.
        Assert.Equal(3, LevelRecords.Stars(3));

        // 9.5 s meets the 10 s target for three stars; 25 s meets only the 30 s one for a single
        // star. The third tile has no usable record and so shows an empty time and no lit stars.
        LevelRecords.Record(0, 9.5f, new LevelTargetTimes(25f, 16f, 10f));
        LevelRecords.Record(1, 25f, new LevelTargetTimes(30f, 20f, 13f));
        menu.Open(VelaScene.GARAGE);
        menu.Host.StepFrames(2);
        Transform content = MenuFixture.Find<GarageController>().selectLevelConfig.scrollViewContent!.Transform;
        Assert.Equal([TimeFormat.Result(9.5f), TimeFormat.Result(25f), ""], Enumerable.Range(0, 3).Select(i => content.GetChild(i).Find("Best")!.SceneObject.GetComponent<Text>()!.Value));
        Assert.Equal([3, 1, 0], Enumerable.Range(0, 3).Select(i => LitStars(content.GetChild(i))));
        // Locked tiles have no record to show.
        Assert.Null(content.GetChild(6).Find("Stars"));
    }

    [Fact]
    public void A_click_on_a_locked_tile_says_which_level_opens_it()
    {
        using var menu = new MenuFixture();
        // LevelReached counts from zero: 3 leaves Level 4, the child at index 3, open and Level 5,
        // at index 4, locked.
        PlayerInfo.LevelReached = 3;
        menu.Open(VelaScene.GARAGE);
        GarageController g = MenuFixture.Find<GarageController>();
        g.Select();
        menu.Host.StepFrames(2);
        Transform content = g.selectLevelConfig.scrollViewContent!.Transform;
        TimedNotice notice = SceneObject.FindAnyOfType<LevelTileRecords>(includeInactive: true)!.notice!;
        Assert.Null(notice.Shown);

        menu.Click(content.GetChild(4).SceneObject.GetComponent<Button>()!);
        Assert.Equal("Level 5 opens when you finish level 4, Between Two", notice.Shown);
        // The click on a locked tile must not start the level, so the garage is still the active
        // scene.
        Assert.Equal(VelaScene.GARAGE, (VelaScene)Scenes.Active.Number);
        menu.Host.RunFor(notice.seconds + 0.1f);
        Assert.Null(notice.Shown);

        // A key player stepping onto the locked level hears the same.
        UiSystem.Focus(content.GetChild(3).SceneObject.GetComponent<Button>());
        menu.Host.Step();
        menu.Tap(Vela.Engine.Input.Key.RIGHT);
        // The focus stays on Level 4, since the locked tile does not take it; the attempt to step
        // there is what brings up the notice.
        Assert.Equal("Level 4", UiSystem.Focused?.Name);
        Assert.Equal("Level 5 opens when you finish level 4, Between Two", notice.Shown);
    }

    /// <summary>
    /// Counts the star images in the earned colour. The tile must have a Stars row, which locked
    /// tiles lack.
    /// </summary>
    private static int LitStars(Transform tile)
    {
        Transform row = tile.Find("Stars")!;
        return Enumerable.Range(0, row.ChildCount).Count(i => row.GetChild(i).SceneObject.GetComponent<RawImage>()!.Color == ResultStars.EARNED);
    }
}
