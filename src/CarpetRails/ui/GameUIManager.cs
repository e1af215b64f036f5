using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Interaction;
using CarpetRails.Levels;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.UI;

/// <summary>
/// The hub of the game screen: shows the buttons that fit the chosen object and the state of the trains,
/// pays for and creates what the item bar hands it, and holds the lock that keeps placing, moving a group
/// and joining rails from overlapping.
/// </summary>
public class GameUIManager : Component
{
    public const string ClickSound = "ButtonClick";
    public const string HornSound = "TrainHorn";

    public GameControllUI gameControlUI;
    public StartEndToggles startEndToggles;
    public LevelCreationManager levelCreationManager;
    public ObjectChooser objectChooser;
    public RailManager railManager;
    public EnvironmentManager environmentManager;
    public RailWayChooser railWayChooser;
    public TrainManager trainManager;
    public ObjectPlacementManager placementManager;
    public CameraManager cameras;
    public NavbarUIManager navbarUI;
    public LevelUI levelUI;
    public ScreenshotHandler screenshotHandler;
    public CollectableManager collectableManager;

    public Button changeRailWayButton;
    public Button moveButton;
    public Button setConnectionButton;
    public Button deleteButton;
    public Button rotateButton;
    public Button saveButton;
    public Button levelSaveButton;
    public Button playStopButton;
    public Button trainSpeedButton;
    public Button camerasButton;
    /// <summary>Rides along in the chosen (or first) train's cab, and back.</summary>
    public Button cabViewButton;
    public Button cleanButton;
    public Button flipButton;
    public Button pauseButton;
    public Button resetButton;
    public Image playImage;
    public Image stopImage;
    public GameObject levelCreatingPanel;
    /// <summary>Says for a moment why an action did nothing; set with the scene.</summary>
    public ScreenNotice notice;

    public bool buttonLock;
    public bool levelCreatingMode;
    public bool isPlaying;
    public bool isMultiple;
    public InteractibleBase interactible;
    public List<InteractibleBase> interactibles;

    private bool TrainsStarted => trainManager != null && trainManager.isStarted;

    /// <summary>The level editor is open in the free-build scene.</summary>
    private bool InLevelEditor => levelUI == null && levelCreatingMode;

    protected override void Start()
    {
        if (Objects.FindObjectOfType<Train>() != null) Show(playStopButton);
        railManager = Objects.FindObjectOfType<RailManager>();
        placementManager = Objects.FindObjectOfType<ObjectPlacementManager>();
        objectChooser = Objects.FindObjectOfType<ObjectChooser>();
        cameras = Objects.FindObjectOfType<CameraManager>();
        trainManager = Objects.FindObjectOfType<TrainManager>();
        navbarUI = Objects.FindObjectOfType<NavbarUIManager>();
        railWayChooser = Objects.FindObjectOfType<RailWayChooser>();
        environmentManager = Objects.FindObjectOfType<EnvironmentManager>();
        screenshotHandler = Objects.FindObjectOfType<ScreenshotHandler>();
        collectableManager = Objects.FindObjectOfType<CollectableManager>();
        LevelUI level = Objects.FindObjectOfType<LevelUI>();
        if (level != null)
        {
            levelUI = level;
            Hide(saveButton);
            if (gameControlUI != null) gameControlUI.isLevel = true;
        }
    }

    /// <summary>Tells the player something for a moment under the caption.</summary>
    public void TellPlayer(string message) => notice?.Show(message);

    // ----- gates and helpers

    /// <summary>Gate S: something is chosen and no multi-step action runs.</summary>
    private bool SelectionGate() => interactible != null && !buttonLock;

    private static void Click() => AudioManager.instance?.Play(ClickSound);

    /// <summary>Pays in a level; the free-build scene pays nothing.</summary>
    private bool Pay(int cost) => levelUI == null || levelUI.SetBudget(-cost);

    private static void Show(Component c) => c?.GameObject.SetActive(true);

    private static void Hide(Component c) => c?.GameObject.SetActive(false);

    private static void SetShown(Component c, bool shown) => c?.GameObject.SetActive(shown);

    private void HideToggles()
    {
        if (InLevelEditor) startEndToggles?.HideToggles();
    }

    // ----- called by the item bar

    public void RailButtonClick(Template obj, int cost)
    {
        if (buttonLock) return;
        Click();
        if (!Pay(cost)) return;
        buttonLock = true;
        if (interactible is Rail chosen) railManager.NewRailConnection(chosen, obj, cost);
        else railManager.CreateFloatingRail(obj, cost);
    }

    public void EnvironmentCreateButtonClick(Template obj, int cost)
    {
        if (buttonLock) return;
        Click();
        if (!Pay(cost)) return;
        buttonLock = true;
        environmentManager.CreateEnvironmentObject(obj, cost);
    }

    public void TrainCreateButtonClick(Template train, int cost)
    {
        if (!SelectionGate() || interactible is not Rail chosen) return;
        Click();
        if (Pay(cost))
        {
            buttonLock = true;
            trainManager.CreateTrain(chosen.GameObject, train, cost);
            if (trainManager.trains.Count > 0) Show(playStopButton);
        }
        buttonLock = false;
    }

    // ----- context buttons

    public void CreateCollectableButton()
    {
        if (buttonLock) return;
        Click();
        collectableManager?.CreateCollectable();
    }

    public void DeleteButtonClick()
    {
        if (!SelectionGate()) return;
        Click();
        if (isMultiple)
        {
            // Destroying takes each rail out of the list's owner, not out of this copy.
            foreach (InteractibleBase item in interactibles.ToArray()) item?.Destroy();
            return;
        }
        InteractibleBase deleted = interactible;
        objectChooser?.Unchoose();
        deleted.Destroy();
        if (trainManager != null && trainManager.trains.Count == 0) Hide(playStopButton);
        // When nothing took the choice over (a rail passes it to a neighbour), the buttons of the
        // deleted object must not stay on the screen.
        if (interactible == deleted) SetUI(null);
    }

    public void RotateButtonClick()
    {
        if (!SelectionGate()) return;
        Click();
        if (isMultiple)
        {
            foreach (InteractibleBase item in interactibles)
                if (item is Rail r) railManager.RotateRail(r);
            return;
        }
        switch (interactible)
        {
            case Rail rail: railManager.RotateRail(rail); break;
            case EnvironmentObject env: environmentManager.RotateEnv(env); break;
            case TrainCollectable collectable: collectableManager?.Rotate(collectable.GameObject); break;
        }
    }

    public void FlipRailButtonClick()
    {
        if (buttonLock) return;
        Click();
        if (interactible is Rail rail) railManager.FlipRail(rail);
    }

    public void ChangeRailWayButtonClick()
    {
        if (!SelectionGate()) return;
        Click();
        if (interactible is Rail rail)
        {
            buttonLock = true;
            railWayChooser.ChangeRailway(rail);
        }
        buttonLock = false;
    }

    public void MoveButtonClick()
    {
        if (!SelectionGate()) return;
        Click();
        if (!isMultiple) return;
        buttonLock = true;
        placementManager.PlaceMe(objectChooser.multipleObjectParent.GameObject, PlacementType.RailSystem, true);
    }

    public void SetConnectionButtonClick()
    {
        if (!SelectionGate()) return;
        Click();
        if (interactible is not Rail rail) return;
        buttonLock = true;
        railManager.ExistingRailConnection(rail);
    }

    public void SetTrainSpeedButtonClick()
    {
        Click();
        trainManager.ChangeSpeed();
    }

    public void SaveButtonClick()
    {
        Click();
        screenshotHandler?.TakeScreenshot();
    }

    /// <summary>Saves the scene with the editor's rules as a new level.</summary>
    public void SaveLevelButtonClick()
    {
        Click();
        levelCreationManager?.SaveLevel(-1);
    }

    /// <summary>Stores the scene with the editor's rules in place of the level that was opened for editing.</summary>
    public void RaplaceLevelButtonClick()
    {
        Click();
        CalmSceneDataManager snapshots = GameDataManager.instance?.calmSceneDataManager;
        if (snapshots == null || !snapshots.isLevel) return;
        levelCreationManager?.SaveLevel(snapshots.levelIndex);
    }

    public void SetCamerasButton()
    {
        Click();
        cameras.ChangeStyle();
        // Four views in turn: each says its name as it comes, so the player knows where the cycle stands.
        TellPlayer(ViewName(cameras.selectedStyle));
    }

    public const string NoTrainForCab = "Put a train on the track to ride in its cab";

    /// <summary>Into the cab of the chosen train, or the first one; pressed again (or Esc, or the camera button), back out.</summary>
    public void CabViewButtonClick()
    {
        Click();
        if (cameras.InCabView)
        {
            cameras.LeaveCabView();
            TellPlayer(ViewName(cameras.selectedStyle));
            return;
        }
        if (!cameras.EnterCabView(interactible as Train))
        {
            TellPlayer(NoTrainForCab);
            return;
        }
        TellPlayer("Camera: in the driver's cab" + (Application.IsAndroid ? " (tap the cab button to leave)" : " (V or Esc leaves)"));
    }

    public static string ViewName(ViewStyle style) => style switch
    {
        ViewStyle.RTS => "Camera: from above" + (Application.IsAndroid ? " (drag moves, pinch zooms, twist turns)" : " (right-drag turns, the wheel zooms)"),
        ViewStyle.TRAINVIEW => "Camera: following the train",
        ViewStyle.FREEFLY => "Camera: free flight" + (Application.IsAndroid ? "" : " (right-drag looks, the wheel flies)"),
        ViewStyle.IZO => "Camera: toy-box corner view",
        _ => "Camera: " + style,
    };

    public void SetTrainsBackButton()
    {
        if (buttonLock) return;
        Click();
        trainManager.isStarted = false;
        navbarUI?.Activete();
        // The bar comes back where it was: when open, the corner buttons that stand in its place while the
        // trains run make way again, or they would lie over it and its hide button.
        if (navbarUI != null && navbarUI.navbarShowing) OnNavbarActive();
        isPlaying = false;
        trainManager.StopAllTrains();
        Show(playImage);
        Hide(stopImage);
        collectableManager?.OnReset();
        trainManager.ResetAllTrains();
        ClearChoice();
    }

    public void PlayStopButtonClick()
    {
        if (buttonLock) return;
        Click();
        if (!isPlaying)
        {
            if (!trainManager.isStarted)
            {
                OnNavbarDeactive();
                if (changeRailWayButton != null) changeRailWayButton.Transform.LocalPosition = Vector3.Zero;
                Hide(deleteButton);
                Hide(rotateButton);
                Hide(setConnectionButton);
                Hide(flipButton);
                navbarUI?.DeActivate();
                if (levelUI == null) Show(saveButton);
            }
            if (playStopButton != null) playStopButton.TargetGraphic = stopImage;
            isPlaying = true;
            trainManager.StartTrains();
            Hide(playImage);
            Show(stopImage);
            ClearChoice();
            return;
        }
        isPlaying = false;
        trainManager.StopAllTrains();
        Show(playImage);
        Hide(stopImage);
        ClearChoice();
    }

    /// <summary>
    /// Nothing stays chosen, in the chooser as on the screen: a chooser still holding the piece would take the
    /// next click on it as a second one and choose its whole network as a group.
    /// </summary>
    private void ClearChoice()
    {
        if (objectChooser != null) objectChooser.Choose(null);
        else SetUI(null);
    }

    public void ToggleLevelCreationUI()
    {
        Click();
        levelCreatingMode = !levelCreatingMode;
        levelCreatingPanel?.SetActive(levelCreatingMode);
        SetShown(saveButton, !levelCreatingMode);
    }

    // ----- told by the chooser and the rail manager

    public void SetInteractible(GameObject obj)
    {
        if (interactible is Rail previous && !previous.IsDestroyed && previous.GetOutputConnectionPoints().Length > 1)
        {
            try
            {
                previous.splineManager.HideTracks();
            }
            catch (Exception e)
            {
                Log.Info(e.Message);
            }
        }
        SetUI(obj);
    }

    public void SetUI(GameObject obj)
    {
        isMultiple = false;
        Hide(moveButton);
        Hide(deleteButton);
        Hide(rotateButton);
        Hide(setConnectionButton);
        Hide(changeRailWayButton);
        Hide(flipButton);

        if (obj == null)
        {
            buttonLock = false;
            interactible = null;
            interactibles = null;
            if (InLevelEditor) startEndToggles?.HideToggles();
            if (TrainsStarted) navbarUI?.DeActivate();
            return;
        }

        interactible = obj.GetComponent<InteractibleBase>();
        if (TrainsStarted)
        {
            if (interactible is Rail running) SwitchStep(running);
            else HideToggles();
            return;
        }

        navbarUI?.Activete();
        if (interactible == null) return;
        if (interactible.isStatic)
        {
            if (interactible is Rail fixedRail) SwitchStep(fixedRail);
            else HideToggles();
            return;
        }

        Show(deleteButton);
        switch (interactible)
        {
            case Rail rail:
                Show(flipButton);
                if (InLevelEditor) startEndToggles?.SetToggles(rail);
                Show(setConnectionButton);
                if (rail.GetFreeConnectionPoints().Length == rail.GetConnectionPoints().Length) Show(rotateButton);
                SwitchStep(rail);
                break;
            case Train:
                AudioManager.instance?.Play(HornSound);
                HideToggles();
                break;
            default:
                Show(rotateButton);
                HideToggles();
                break;
        }
    }

    private void SwitchStep(Rail rail)
    {
        if (InLevelEditor) startEndToggles?.SetToggles(rail);
        if (rail.GetOutputConnectionPoints().Length >= 2)
        {
            Show(changeRailWayButton);
            rail.splineManager?.ShowTrack();
        }
        else
        {
            Hide(changeRailWayButton);
        }
    }

    public void SetUIMultiple(List<InteractibleBase> objects)
    {
        if (objects == null) return;
        interactibles = objects;
        isMultiple = true;
        if (!TrainsStarted)
        {
            Show(deleteButton);
            Show(moveButton);
        }
        Hide(rotateButton);
        Hide(changeRailWayButton);
        Hide(setConnectionButton);
        Hide(flipButton);
    }

    public GameObject GetChoosed() =>
        interactible == null || interactible.IsDestroyed || interactible.GameObject.IsDestroyed ? null : interactible.GameObject;

    // ----- the item bar comes and goes

    public void OnNavbarActive()
    {
        // The menu button stays: it sits at the top-left, clear of the bar, and is the player's way back
        // to the menu while building.
        Hide(camerasButton);
        Hide(cabViewButton);
        Hide(resetButton);
    }

    public void OnNavbarDeactive()
    {
        Show(camerasButton);
        Show(cabViewButton);
        Show(pauseButton);
        Show(resetButton);
    }
}
