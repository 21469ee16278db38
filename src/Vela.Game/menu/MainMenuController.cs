using System.Collections;
using Vela.Engine.Platform;
using Vela.Engine.Tweening;

namespace Vela;

/// <summary>
/// The main menu: the player's car on its display spot, the buttons to the garage and the lobby,
/// the options (control type with its left/right-hand twin, graphics quality), the store links
/// and the guided tutorial of the first visit. Every return to the menu after the first asks the
/// ads manager for an interstitial.
/// </summary>
public class MainMenuController : Behaviour
{
    /// <summary>The options panel's objects.</summary>
    [Serializable]
    public class Options
    {
        public SceneObject? optionsGraphic;

        /// <summary>The left/right-hand chooser of the control type.</summary>
        public SceneObject? controlsTypeGraphics;

        /// <summary>On while the options are open.</summary>
        public Behaviour? backgroundEffect;

        /// <summary>Its item index is the engine's quality level.</summary>
        public Dropdown? qualityDropDown;

        /// <summary>Three items: 0 arrows, 1 on-screen steering wheel, 2 tilt.</summary>
        public RadioGroup? controlTypeRadioGroup;

        public bool active;

        public void SetActive(bool value)
        {
            active = value;
            if (controlsTypeGraphics.IsAlive())
            {
                controlsTypeGraphics!.SetActive(false);
            }
            if (optionsGraphic.IsAlive())
            {
                optionsGraphic!.SetActive(value);
            }
            if (backgroundEffect.IsAlive())
            {
                backgroundEffect!.Enabled = active;
            }
        }
    }

    /// <summary>One step of the guided tutorial.</summary>
    [Serializable]
    public class Tutorial
    {
        public Behaviour? backgroundEffect;

        public SceneObject? guiPanel;

        /// <summary>Faded in when the step shows.</summary>
        public CanvasGroup? fadeGraphic;

        /// <summary>Pictures tinted while the step shows (those with a raw image).</summary>
        public SceneObject?[] images = [];

        /// <summary>Menu buttons that stop reacting while the step shows.</summary>
        public Button?[] disablableButtons = [];

        public Color activeColor = Color.white;

        public Color defaultColor = Color.white;

        /// <summary>The side menu, which ignores swipes while the step shows.</summary>
        public CollapsingMenuController? menuController;

        public const float FADE_SECONDS = 0.2f;

        public void SetActive(bool value)
        {
            if (guiPanel.IsAlive())
            {
                guiPanel!.SetActive(value);
            }
            if (backgroundEffect.IsAlive())
            {
                backgroundEffect!.Enabled = value;
            }
            foreach (SceneObject? picture in images)
            {
                if (picture.IsAlive() && picture!.GetComponent<RawImage>() is { } raw)
                {
                    raw.Color = value ? activeColor : defaultColor;
                }
            }
            foreach (Button? button in disablableButtons)
            {
                if (button.IsAlive())
                {
                    button!.Enabled = !value;
                }
            }
            if (menuController.IsAlive())
            {
                menuController!.Enabled = !value;
            }
            if (value && fadeGraphic.IsAlive())
            {
                CanvasGroup group = fadeGraphic!;
                group.Alpha = 0f;
                Tweener.CancelAll(group);
                Tweener.Value(group, 0f, 1f, FADE_SECONDS, a =>
                {
                    if (!group.IsDestroyed)
                    {
                        group.Alpha = a;
                    }
                });
            }
        }
    }

    /// <summary>False until the main menu has started once since the application was launched.</summary>
    public static bool isLaunched;

    static MainMenuController()
    {
        EngineReset.Register(static () => isLaunched = false);
    }

    /// <summary>Shown, and stored as the player's car, when the profile names no loadable car.</summary>
    public SceneObject? defaultCar;

    public Transform? spawnPoint;

    /// <summary>The menu's own UI, hidden while the options are open.</summary>
    public SceneObject? menuGraphic;

    public Options optionsController = new();

    public bool alwaysShowTutorial;

    /// <summary>Seconds before the first tutorial step shows.</summary>
    public float tutorialDelay = 0.5f;

    public Tutorial[] tutorials = [];

    [KeepOnClone] private string moreLink_GP = StoreLinks.MORE_GOOGLE_PLAY;
    [KeepOnClone] private string moreLink_Am = StoreLinks.MORE_AMAZON;
    [KeepOnClone] private string moreLink_AS = StoreLinks.MORE_APP_STORE;
    [KeepOnClone] private string rateLink_GP = StoreLinks.RATE_GOOGLE_PLAY;
    [KeepOnClone] private string rateLink_Am = StoreLinks.RATE_AMAZON;
    [KeepOnClone] private string rateLink_AS = StoreLinks.RATE_APP_STORE;

    /// <summary>Tells the player when a store link cannot be opened.</summary>
    public LinkNotice? linkNotice;

    private SceneObject? displayedCar;
    private Action<MainMenuController>? optionsBuilder;

    /// <summary>The car standing on the display spot, if any.</summary>
    public SceneObject? DisplayedCar => displayedCar;

    /// <summary>The index of the tutorial step on screen, or −1.</summary>
    public int ShownTutorial
    {
        get
        {
            for (int i = 0; i < tutorials.Length; i++)
            {
                if (tutorials[i].guiPanel is { ActiveSelf: true, IsDestroyed: false })
                {
                    return i;
                }
            }
            return -1;
        }
    }

    /// <summary>The radio item that shows a stored control type: 0 arrows, 1 steering wheel, 2 tilt.</summary>
    public static int RadioItemOf(PlayerInfo.ControlType type) => type switch
    {
        PlayerInfo.ControlType.ARROWS_RIGHT or PlayerInfo.ControlType.ARROWS_LEFT => 0,
        PlayerInfo.ControlType.VISUAL_WHEEL_RIGHT or PlayerInfo.ControlType.VISUAL_WHEEL_LEFT => 1,
        _ => 2,
    };

    /// <summary>The control type the left/right chooser makes of <paramref name="stored"/>, or null for no change.</summary>
    public static PlayerInfo.ControlType? HandTwin(PlayerInfo.ControlType stored, PlayerInfo.ControlTypeOption side) => (stored, side) switch
    {
        (PlayerInfo.ControlType.ARROWS_RIGHT, PlayerInfo.ControlTypeOption.LEFT) => PlayerInfo.ControlType.ARROWS_LEFT,
        (PlayerInfo.ControlType.VISUAL_WHEEL_RIGHT, PlayerInfo.ControlTypeOption.LEFT) => PlayerInfo.ControlType.VISUAL_WHEEL_LEFT,
        (PlayerInfo.ControlType.ARROWS_LEFT, PlayerInfo.ControlTypeOption.RIGHT) => PlayerInfo.ControlType.ARROWS_RIGHT,
        (PlayerInfo.ControlType.VISUAL_WHEEL_LEFT, PlayerInfo.ControlTypeOption.RIGHT) => PlayerInfo.ControlType.VISUAL_WHEEL_RIGHT,
        _ => null,
    };

    /// <summary>The six store links, by market, set by the scene.</summary>
    internal void SetStoreLinks(StoreLinks links)
    {
        moreLink_GP = links.MoreGooglePlay;
        moreLink_Am = links.MoreAmazon;
        moreLink_AS = links.MoreAppStore;
        rateLink_GP = links.RateGooglePlay;
        rateLink_Am = links.RateAmazon;
        rateLink_AS = links.RateAppStore;
    }

    /// <summary>
    /// Builds the options panel on first open instead of with the scene, so the menu's first frame
    /// stays light; the builder fills <see cref="optionsController"/>.
    /// </summary>
    internal void SetOptionsBuilder(Action<MainMenuController> builder) => optionsBuilder = builder;

    protected override void OnFirstFrame()
    {
        LoadCar();
        // The menu takes clicks before this controller starts: options opened by then stay open.
        if (menuGraphic is not { ActiveSelf: false })
        {
            optionsController.SetActive(false);
        }
        SyncOptionControls();
        if (AdsManager.Instance != null && isLaunched)
        {
            AdsManager.Instance.ShowAds();
        }
        isLaunched = true;
        if (!PlayerInfo.MenuTutorialViewed || alwaysShowTutorial)
        {
            PlayerInfo.MenuTutorialViewed = true;
            StartRoutine(ShowFirstTutorial());
        }
    }

    private IEnumerator ShowFirstTutorial()
    {
        yield return Wait.Seconds(tutorialDelay);
        ShowTutorial(0);
    }

    // The stored values are shown, nothing is stored: the dropdown changes without notifying and
    // the radio group only highlights.
    private void SyncOptionControls()
    {
        if (optionsController.qualityDropDown.IsAlive())
        {
            optionsController.qualityDropDown!.SetValueWithoutNotify(PlayerInfo.QualityLevel);
        }
        if (optionsController.controlTypeRadioGroup.IsAlive())
        {
            optionsController.controlTypeRadioGroup!.SelectItem(RadioItemOf(PlayerInfo.SelectedControlType));
        }
    }

    public void OnPlayButtonPressed() => SceneLoader.LoadScene(VelaScene.GARAGE, true, true);

    public void OnMultiplayerButtonPressed()
    {
        // Without the lobby in this build the preloader would wait for ever: stay in the menu.
        if (!Scenes.Contains((int)VelaScene.MULTIPLAYER))
        {
            Log.Warning("The online mode (scene MULTIPLAYER) is not part of this build");
            return;
        }
        SceneLoader.LoadScene(VelaScene.MULTIPLAYER, true, true);
    }

    /// <summary>The lap-race lobby, beside the parking duel.</summary>
    public void OnLapRaceButtonPressed()
    {
        if (!Scenes.Contains(LapRaceResources.MENU_SCENE))
        {
            Log.Warning("The lap race is not part of this build");
            return;
        }
        Scenes.LoadAsync(LapRaceResources.MENU_SCENE);
    }

    public void OnOptionsButtonPressed()
    {
        if (optionsBuilder != null && !optionsController.optionsGraphic.IsAlive())
        {
            Action<MainMenuController> build = optionsBuilder;
            optionsBuilder = null;
            build(this);
            SyncOptionControls();
        }
        if (menuGraphic.IsAlive())
        {
            menuGraphic!.SetActive(false);
        }
        optionsController.SetActive(true);
    }

    public void OnExitOptionsPressed()
    {
        if (menuGraphic.IsAlive())
        {
            menuGraphic!.SetActive(true);
        }
        optionsController.SetActive(false);
    }

    public void OnMoreGamesButtonPressed() => OpenStoreLink(moreLink_GP, moreLink_Am, moreLink_AS);

    public void OnRateGameButtonPressed() => OpenStoreLink(rateLink_GP, rateLink_Am, rateLink_AS);

    public void OnExitButtonPressed() => Application.Quit();

    /// <summary>Stores the chosen control type (a <see cref="PlayerInfo.ControlType"/> number).</summary>
    public void OnControlTypeChanged(int val)
    {
        PlayerInfo.SelectedControlType = (PlayerInfo.ControlType)val;
        Log.Debug(PlayerInfo.SelectedControlType.ToString());
    }

    public void ShowControlTypeOptionsSelector()
    {
        if (optionsController.controlsTypeGraphics.IsAlive())
        {
            optionsController.controlsTypeGraphics!.SetActive(true);
        }
    }

    /// <summary>Turns the stored control type into its left- or right-hand twin (a <see cref="PlayerInfo.ControlTypeOption"/> number), then hides the chooser.</summary>
    public void OnSelectControlTypeOption(int type)
    {
        if (HandTwin(PlayerInfo.SelectedControlType, (PlayerInfo.ControlTypeOption)type) is { } twin)
        {
            OnControlTypeChanged((int)twin);
        }
        if (optionsController.controlsTypeGraphics.IsAlive())
        {
            optionsController.controlsTypeGraphics!.SetActive(false);
        }
    }

    /// <summary>Stores the quality level, which applies it at once.</summary>
    public void OnQualitySettingsChanged(int val) => PlayerInfo.QualityLevel = val;

    public void ShowTutorial(int index)
    {
        if (index >= 0 && index < tutorials.Length)
        {
            tutorials[index].SetActive(true);
        }
    }

    public void HideTutorial(int index)
    {
        if (index >= 0 && index < tutorials.Length)
        {
            tutorials[index].SetActive(false);
        }
    }

    private void LoadCar()
    {
        string name = PlayerInfo.CurrentCarName;
        SceneObject? template = VelaResources.Cars.Load(name);
        if (template == null && name.Length > 0)
        {
            Log.Info($"The stored car '{name}' is not in the catalogue; showing the default car");
        }
        if (template == null)
        {
            if (!defaultCar.IsAlive())
            {
                Log.Debug("EMPTY DEFAULT CAR. IT IS REQUIRED ON THE FIRST LAUNCH!");
                return;
            }
            template = defaultCar!;
            PlayerInfo.CurrentCarName = template.Name;
            PlayerInfo.CurrentCarIndex = 0;
        }
        Vector3 position = spawnPoint.IsAlive() ? spawnPoint!.Position : Vector3.Zero;
        Quaternion rotation = spawnPoint.IsAlive() ? spawnPoint!.Rotation : Quaternion.Identity;
        SceneObject car = SceneObject.Instantiate(template, position, rotation);
        Utils.ClearGameObject(car);
        // A display model: held where it stands rather than left to gravity.
        if (car.GetComponent<RigidBody>() is { } body)
        {
            body.motion = BodyMotion.KINEMATIC;
        }
        car.GetComponent<VehicleVisuals>()?.SetSaloonVisible(false);
        displayedCar = car;
    }

    private void OpenStoreLink(string googlePlay, string amazon, string appStore)
    {
        AdsManager? ads = AdsManager.Instance;
        if (ads == null)
        {
            return;
        }
        string link = ads.market switch
        {
            Market.Amazon => amazon,
            Market.AppStore => appStore,
            _ => googlePlay,
        };
        if (linkNotice.IsAlive())
        {
            linkNotice!.Open(link);
        }
        else
        {
            Application.OpenUrl(link);
        }
    }
}
