/*
 * Tests PlayerInfo, the static view of the player's stored profile, together with the XP curve and
 * the version check that clears old profiles. A HeadlessHost held by the test class gives each
 * test its engine and profile, and tests read values through PlayerInfo or directly from
 * ProfileStore.Current. FillProfile supplies recognisable values for the update tests.
 * StartAndReadAdminInMainMenu runs a complete start of its own on a given profile folder, so that
 * values can be followed from one start to the next.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Rendering;
using Vela.Engine.Storage;

namespace Vela.Game.Tests.Core;

public sealed class PlayerInfoTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// host and Dispose ends it before the next one begins.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AFreshProfileReadsANewPlayersValues()
    {
        Assert.Equal(1, PlayerInfo.Version);
        Assert.Equal(string.Empty, PlayerInfo.CurrentCarName);
        Assert.Equal(0, PlayerInfo.CurrentCarIndex);
        Assert.Equal(PlayerInfo.ControlType.ACCELEROMETER, PlayerInfo.SelectedControlType);
        Assert.Equal(PlayerInfo.LEVEL_REACHED_NONE, PlayerInfo.LevelReached);
        Assert.False(PlayerInfo.GarageTutorialViewed);
        Assert.False(PlayerInfo.MenuTutorialViewed);
        Assert.False(PlayerInfo.IsAdmin);
        Assert.Equal(0f, PlayerInfo.OnlineRating);
        Assert.Equal(0, PlayerInfo.OnlineWins);
        Assert.Equal(0, PlayerInfo.OnlineLooses);
        Assert.Equal(string.Empty, PlayerInfo.Nickname);
        Assert.Equal(0, PlayerInfo.XP);
        Assert.Equal(0, PlayerInfo.PlayerLevel);
        // Nothing is earned yet, so this is the full cost of level 1.
        Assert.Equal(1000L, PlayerInfo.XPToNextLevel);
    }

    [Fact]
    public void PropertiesWriteUnderTheirKeysAtOnce()
    {
        PlayerInfo.CurrentCarName = "003 Van";
        PlayerInfo.SelectedControlType = PlayerInfo.ControlType.VISUAL_WHEEL_LEFT;
        PlayerInfo.OnlineRating = 12.5f;
        PlayerInfo.GarageTutorialViewed = true;

        // Reads the store directly, with no save call in between. The literal keys and the number
        // 4 pin the stored format, so renaming a key or reordering the control types breaks this
        // test as it would break existing profiles. The -1 defaults make a missing key visible.
        KeyValueStore store = ProfileStore.Current;
        Assert.Equal("003 Van", store.GetString(ApplicationConstants.CURRENT_CAR_NAME_PREF_TAG));
        Assert.Equal(4, store.GetInt("control_type", -1));
        Assert.Equal(12.5f, store.GetFloat("rating", -1f));
        Assert.Equal(1, store.GetInt("tutorial_garage", -1));
    }

    [Fact]
    public void TheFirstQualityReadStoresTheEnginesLevelAndLaterReadsKeepIt()
    {
        QualitySettings.SetLevel(1);
        Assert.Equal(1, PlayerInfo.QualityLevel);
        Assert.Equal(1, ProfileStore.Current.GetInt(PlayerInfo.QUALITY_LEVEL_TAG, -1));

        // Changing the engine's level afterwards affects neither the stored value nor what is
        // read, and reading does not push the stored 1 back to the engine. Assigning the property
        // does change the engine.
        QualitySettings.SetLevel(3);
        Assert.Equal(1, PlayerInfo.QualityLevel);
        Assert.Equal(3, QualitySettings.Level);

        PlayerInfo.QualityLevel = 0;
        Assert.Equal(0, QualitySettings.Level);
    }

    [Fact]
    public void LevelsCountIsCountedOnceAndAfterClearReadsZero()
    {
        for (int i = 0; i < 3; i++)
        {
            string name = $"Level {i}";
            ResourceStore.Register("Locations/" + name, () => SceneObject.CreateTemplate(name));
        }

        Assert.Equal(3, PlayerInfo.LevelsCount);
        // The fourth level is registered after the first read, so the count stays at 3. After
        // Clear the property reads 0 and does not count the registered levels again.
        ResourceStore.Register("Locations/Level 3", () => SceneObject.CreateTemplate("Level 3"));
        Assert.Equal(3, PlayerInfo.LevelsCount);

        PlayerInfo.Clear();
        Assert.Equal(0, PlayerInfo.LevelsCount);
    }

    [Theory]
    [InlineData(PlayerInfo.GARAGE_TUTORIAL_TAG)]
    [InlineData(PlayerInfo.MENU_TUTORIAL_TAG)]
    [InlineData(PlayerInfo.ALL_INCLUSIVE_TAG)]
    public void OnlyAStoredOneReadsTrue(string key)
    {
        // Wraps each property in a delegate so that it is read afresh after every write to the
        // store.
        Func<bool> read = key switch
        {
            PlayerInfo.GARAGE_TUTORIAL_TAG => () => PlayerInfo.GarageTutorialViewed,
            PlayerInfo.MENU_TUTORIAL_TAG => () => PlayerInfo.MenuTutorialViewed,
            _ => () => PlayerInfo.IsAdmin,
        };
        foreach ((int stored, bool expected) in new[] { (1, true), (2, false), (-1, false), (0, false) })
        {
            ProfileStore.Current.SetInt(key, stored);
            Assert.Equal(expected, read());
        }
        // The text "1" is not the integer 1, so a value of the wrong type reads as false.
        ProfileStore.Current.SetString(key, "1");
        Assert.False(read());
    }

    /// <summary>
    /// Levels 1 and 2 add 1000 each, and from then on each step is 1.2 times the one before: 1200,
    /// 1440, 1728 and 2073.6. The total for level 6 is 8441.6, cut to 8441. Zero and negative
    /// levels cost nothing.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1000)]
    [InlineData(2, 2000)]
    [InlineData(3, 3200)]
    [InlineData(4, 4640)]
    [InlineData(5, 6368)]
    [InlineData(6, 8441)]
    public void TheXPCurve(int level, int xp)
    {
        Assert.Equal(xp, XPSystem.XPToLevel(level));
    }

    [Fact]
    public void TheXPCurveGrowsAndStopsAtTheLargestInteger()
    {
        int previous = 0;
        for (int level = 1; level <= 200; level++)
        {
            int xp = XPSystem.XPToLevel(level);
            // Totals must rise strictly until they reach the largest integer and then stay there.
            // An overflow would show up as a smaller or negative value.
            Assert.True(xp > previous || xp == int.MaxValue, $"level {level}: {xp} after {previous}");
            previous = xp;
        }
        Assert.Equal(int.MaxValue, XPSystem.XPToLevel(int.MaxValue));
    }

    /// <summary>
    /// Reaching 1000 raises the level and takes that cost off: 2500 leaves 1500, and 2000 - 1500 =
    /// 500 remain to level 2. With 5000, the 4000 left would pay for level 2 as well, but one
    /// assignment gives one level, so the remainder to the next is -2000.
    /// </summary>
    [Theory]
    [InlineData(999, 0, 999, 1)]
    [InlineData(1000, 1, 0, 2000)]
    [InlineData(2500, 1, 1500, 500)]
    [InlineData(5000, 1, 4000, -2000)]
    public void AssigningXPRaisesThePlayerLevelAtMostOnce(int assigned, int level, int kept, long toNext)
    {
        PlayerInfo.XP = assigned;

        Assert.Equal(level, PlayerInfo.PlayerLevel);
        Assert.Equal(kept, PlayerInfo.XP);
        Assert.Equal(toNext, PlayerInfo.XPToNextLevel);
    }

    [Fact]
    public void UpdateToTheStoredVersionKeepsTheProfile()
    {
        // Brings the stored version to 1 before the profile is filled, so the second call finds an
        // equal version and must leave the values alone.
        PlayerInfo.Update(1);
        FillProfile();

        PlayerInfo.Update(1);

        Assert.Equal(1, PlayerInfo.Version);
        Assert.Equal(5, PlayerInfo.LevelReached);
        Assert.Equal("007 Coupe", PlayerInfo.CurrentCarName);
        // FillProfile's 1200 XP raised the player to level 1, and the update keeps that.
        Assert.Equal(1, PlayerInfo.PlayerLevel);
    }

    [Fact]
    public void UpdateToAnotherVersionClearsTheProfileOnceButKeepsTheUntouchedKeys()
    {
        PlayerInfo.Update(1);
        FillProfile();
        // Sets the engine apart from both the profile's 3 and the expected 2, so the later checks
        // show that clearing writes 2 to both places.
        QualitySettings.SetLevel(0);

        PlayerInfo.Update(2);

        Assert.Equal(2, PlayerInfo.Version);
        Assert.Equal(string.Empty, PlayerInfo.CurrentCarName);
        Assert.Equal(0, PlayerInfo.CurrentCarIndex);
        Assert.Equal(PlayerInfo.ControlType.ACCELEROMETER, PlayerInfo.SelectedControlType);
        Assert.Equal(2, PlayerInfo.QualityLevel);
        Assert.Equal(2, QualitySettings.Level);
        Assert.Equal(0, PlayerInfo.LevelsCount);
        Assert.Equal(0, PlayerInfo.LevelReached);
        Assert.False(PlayerInfo.GarageTutorialViewed);
        Assert.Equal(0f, PlayerInfo.OnlineRating);
        Assert.Equal(0, PlayerInfo.OnlineWins);
        Assert.Equal(0, PlayerInfo.OnlineLooses);
        Assert.Equal(0, PlayerInfo.XP);
        Assert.Equal(0, PlayerInfo.PlayerLevel);
        // These three survive the clearing, unlike the garage tutorial flag and the online
        // results.
        Assert.True(PlayerInfo.MenuTutorialViewed);
        Assert.True(PlayerInfo.IsAdmin);
        Assert.Equal("Ana", PlayerInfo.Nickname);

        // Done once: the next start with the same build keeps what the player does from now on.
        PlayerInfo.LevelReached = 2;
        PlayerInfo.Update(2);
        Assert.Equal(2, PlayerInfo.LevelReached);
    }

    [Fact]
    public void TheStartUpScenesAllInclusiveSettingHoldsFromTheMainMenusFirstFrameAndFollowsTheBuild()
    {
        // All three starts share this folder. The last one passes false after true has been stored
        // twice, so the build's setting has to overwrite the stored value and not merely add to
        // it.
        using var folder = new TempProfile();
        Assert.True(StartAndReadAdminInMainMenu(folder.Path, isAdmin: true));
        Assert.True(StartAndReadAdminInMainMenu(folder.Path, isAdmin: true));
        Assert.False(StartAndReadAdminInMainMenu(folder.Path, isAdmin: false));
    }

    private static bool StartAndReadAdminInMainMenu(string profile, bool isAdmin)
    {
        using var run = new HeadlessHost();
        ProfileStore.Open(profile);
        // Null means that the menu has not run yet, which lets RunUntil tell waiting apart from a
        // value of false.
        bool? seen = null;
        Scenes.Register((int)VelaScene.INIT, "INIT", _ =>
        {
            var obj = new SceneObject("Init");
            // InitScript is added before the probe, so its first frame comes first and the setting
            // is handled before the probe loads the menu.
            obj.AddComponent<InitScript>().IsAdmin = isAdmin;
            obj.AddComponent<FirstFrameProbe>().Action = () => SceneLoader.LoadScene(VelaScene.MAIN_MENU, false, true);
        });
        Scenes.Register((int)VelaScene.MAIN_MENU, "MAIN_MENU", _ =>
            new SceneObject("Menu").AddComponent<FirstFrameProbe>().Action = () => seen = PlayerInfo.IsAdmin);

        Scenes.Load((int)VelaScene.INIT);
        Assert.True(run.RunUntil(() => seen.HasValue, 1f));
        // The profile is closed before the next start opens the same folder, so that start reads
        // what this one stored.
        ProfileStore.Close();
        return seen!.Value;
    }

    /// <summary>
    /// Picks values that differ from those of a cleared profile, so that a key left uncleared shows
    /// up in the checks.
    /// </summary>
    private static void FillProfile()
    {
        PlayerInfo.CurrentCarName = "007 Coupe";
        PlayerInfo.CurrentCarIndex = 7;
        PlayerInfo.SelectedControlType = PlayerInfo.ControlType.ARROWS_LEFT;
        PlayerInfo.QualityLevel = 3;
        PlayerInfo.LevelsCount = 12;
        PlayerInfo.LevelReached = 5;
        PlayerInfo.GarageTutorialViewed = true;
        PlayerInfo.MenuTutorialViewed = true;
        PlayerInfo.IsAdmin = true;
        PlayerInfo.OnlineRating = 40f;
        PlayerInfo.OnlineWins = 4;
        PlayerInfo.OnlineLooses = 2;
        PlayerInfo.Nickname = "Ana";
        // Assigning 1200 raises the level to 1 and keeps 200 XP, so this line fills two values.
        PlayerInfo.XP = 1200;
    }
}
