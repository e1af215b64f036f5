using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Trains;

namespace CarpetRails.Interaction;

/// <summary>
/// Decides which of the scene's four cameras shows it. Every pointer ray of the game is cast through
/// <see cref="activeCamera"/>, and the save screenshot is taken from it.
/// </summary>
public class CameraManager : Component
{
    public const string NoTrainMessage = "no train";

    public PostProcessVolume volume;
    public TrainManager trainManager;
    public Camera rtsCamera;
    public Camera trainViewCamera;
    public Camera izoCamera;
    public Camera freeFlyCamera;
    public readonly ViewStyle[] styles = { ViewStyle.RTS, ViewStyle.TRAINVIEW, ViewStyle.FREEFLY, ViewStyle.IZO };
    public ViewStyle selectedStyle = ViewStyle.RTS;
    public int activeIndex;
    public Camera activeCamera;
    /// <summary>The ride-along camera in a train's cab; outside the cycle of styles.</summary>
    public Camera cabCamera;

    public bool InCabView => cabCamera != null && cabCamera.GameObject.ActiveSelf;

    protected override void Start()
    {
        volume = Objects.FindObjectOfType<PostProcessVolume>();
        GameData saved = SaveAndLoadGameData.instance?.savedData;
        if (volume != null && saved != null) volume.Enabled = saved.postProccessing;
        trainManager = Objects.FindObjectOfType<TrainManager>();
    }

    /// <summary>Steps to the next style that can be shown: strategy, train-follow, free-flying, isometric.</summary>
    public void ChangeStyle()
    {
        // From the cab the camera button goes back to the style it left, without stepping on.
        if (InCabView)
        {
            LeaveCabView();
            return;
        }
        activeIndex++;
        if (activeIndex >= styles.Length) activeIndex = 0;
        selectedStyle = styles[activeIndex];

        switch (selectedStyle)
        {
            case ViewStyle.TRAINVIEW:
                if (trainManager == null || trainManager.trains.Count == 0)
                {
                    Log.Info(NoTrainMessage);
                    ChangeStyle();
                    return;
                }
                trainViewCamera.GetComponent<OrbitCamera>().target = trainManager.trains[0].Transform;
                break;
            case ViewStyle.FREEFLY:
                // Flying needs a mouse and keys.
                if (Application.IsAndroid)
                {
                    ChangeStyle();
                    return;
                }
                freeFlyCamera.Transform.SetPositionAndRotation(activeCamera.Transform.Position, activeCamera.Transform.Rotation);
                break;
        }
        ShowCameraOf(selectedStyle);
    }

    /// <summary>Switches on the camera of <paramref name="style"/> alone and makes it the active one.</summary>
    private void ShowCameraOf(ViewStyle style)
    {
        Show(rtsRig: style == ViewStyle.RTS, trainView: style == ViewStyle.TRAINVIEW, izo: style == ViewStyle.IZO, freeFly: style == ViewStyle.FREEFLY);
        activeCamera = style switch
        {
            ViewStyle.TRAINVIEW => trainViewCamera,
            ViewStyle.FREEFLY => freeFlyCamera,
            ViewStyle.IZO => izoCamera,
            _ => rtsCamera,
        };
    }

    /// <summary>
    /// Rides along in the cab of <paramref name="train"/> (the chosen train, or the first one when none is
    /// given); false when the scene has no train.
    /// </summary>
    public bool EnterCabView(Train train = null)
    {
        if (cabCamera == null) return false;
        train ??= trainManager != null && trainManager.trains.Count > 0 ? trainManager.trains[0] : null;
        if (train == null || train.IsDestroyed) return false;
        Show(rtsRig: false, trainView: false, izo: false, freeFly: false);
        cabCamera.GameObject.SetActive(true);
        cabCamera.GetComponent<CabViewCamera>()?.Ride(train);
        activeCamera = cabCamera;
        return true;
    }

    /// <summary>Back from the cab to the camera of the style last chosen.</summary>
    public void LeaveCabView()
    {
        if (cabCamera == null) return;
        cabCamera.GameObject.SetActive(false);
        ShowCameraOf(selectedStyle);
    }

    private void Show(bool rtsRig, bool trainView, bool izo, bool freeFly)
    {
        rtsCamera.Transform.Parent.GameObject.SetActive(rtsRig);
        trainViewCamera.GameObject.SetActive(trainView);
        izoCamera.GameObject.SetActive(izo);
        freeFlyCamera.GameObject.SetActive(freeFly);
    }
}
