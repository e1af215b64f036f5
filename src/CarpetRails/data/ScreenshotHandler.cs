using System.Collections;
using System.Globalization;
using CarpetRails.Engine;
using CarpetRails.Interaction;

namespace CarpetRails.Data;

/// <summary>
/// Saves the free-build scene: the view of the active camera is rendered once into a small picture, written as
/// a PNG into "Snapshots" of the data folder, and then the scene is stored as a slot that names the picture.
/// Picture and slot are made within the frame in which the save button was pressed.
/// </summary>
public class ScreenshotHandler : Component
{
    public const string SavedMessage = "ss saved";
    public const string FolderName = "Snapshots";
    public const string NamePattern = "{0}/Snapshots/snap_{1}x{2}_{3}.png";
    public const string TimePattern = "yyyy-MM-dd_HH-mm-ss";

    public CameraManager cameraManagaer;
    public Camera snapCam;
    /// <summary>Full path of the last picture written (empty when the last one could not be written).</summary>
    public string fileName;
    public int resWidth = 256;
    public int resHeight = 256;

    /// <summary>The local time the picture is named after; tests set it to name two saves in one second.</summary>
    public Func<DateTime> clock = () => DateTime.Now;

    /// <summary>Told after each save: whether the picture was written, and whether the oldest slot gave way.</summary>
    public event Action<SaveOutcome> Saved;

    public readonly record struct SaveOutcome(bool PictureWritten, bool OldestGaveWay, string Reason);

    private readonly List<Action> _afterSave = new();
    private bool _pending;

    /// <summary>The handler on the camera manager's object, with a snapshot camera of its own under it.</summary>
    public static ScreenshotHandler AddTo(CameraManager cameras)
    {
        var snapObject = new GameObject("Snapshot Camera");
        snapObject.Transform.SetParent(cameras.Transform, false);
        Camera snap = snapObject.AddComponent<Camera>();
        snap.FarClipPlane = 400f;
        Camera looks = cameras.rtsCamera;
        if (looks != null) snap.BackgroundColor = looks.BackgroundColor;
        ScreenshotHandler handler = cameras.GameObject.AddComponent<ScreenshotHandler>();
        handler.snapCam = snap;
        return handler;
    }

    protected override void Awake()
    {
        cameraManagaer = GetComponent<CameraManager>();
        try
        {
            Directory.CreateDirectory(Path.Combine(Application.PersistentDataPath, FolderName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving still works without pictures; the first save says so.
            Log.Warning("Snapshots folder could not be made: " + e.Message);
        }
        if (snapCam == null) return;
        if (snapCam.TargetTexture == null) snapCam.TargetTexture = new RenderTexture(resWidth, resHeight, 24);
        else
        {
            resWidth = snapCam.TargetTexture.Width;
            resHeight = snapCam.TargetTexture.Height;
        }
        snapCam.GameObject.SetActive(false);
    }

    /// <summary>Starts a save of the scene; <paramref name="then"/> runs once the slot is stored (leaving after a save).</summary>
    public void TakeScreenshot() => TakeScreenshot(null);

    public void TakeScreenshot(Action then)
    {
        if (then != null) _afterSave.Add(then);
        if (snapCam == null)
        {
            // Without a camera there is no picture, but the layout is still kept.
            Finish(pictureWritten: false, "no snapshot camera");
            return;
        }
        Camera active = cameraManagaer?.activeCamera;
        if (active != null)
        {
            snapCam.Transform.SetPositionAndRotation(active.Transform.Position, active.Transform.Rotation);
            snapCam.Orthographic = active.Orthographic;
            if (active.Orthographic) snapCam.OrthographicSize = active.OrthographicSize;
            else snapCam.FieldOfView = active.FieldOfView;
            snapCam.NearClipPlane = active.NearClipPlane;
            snapCam.FarClipPlane = active.FarClipPlane;
            snapCam.BackgroundColor = active.BackgroundColor;
            snapCam.CullingMask = active.CullingMask;
        }
        snapCam.GameObject.SetActive(true);
        if (_pending) return;
        _pending = true;
        StartCoroutine(CaptureAtEndOfFrame());
    }

    // The renderer draws active cameras with a target after the per-frame steps and copies the picture back;
    // at the end of the frame the picture of this very frame is there to be written.
    private IEnumerator CaptureAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        _pending = false;
        if (snapCam == null || !snapCam.GameObject.ActiveSelf) yield break;

        var picture = new Texture2D(resWidth, resHeight, "Snapshot");
        RenderTexture target = snapCam.TargetTexture;
        for (int y = 0; y < resHeight; y++)
            for (int x = 0; x < resWidth; x++)
                picture.SetPixel(x, y, OpaqueAt(target, x, y));

        string reason = null;
        fileName = SnapshotName();
        try
        {
            WritePicture(fileName, Png.Encode(picture));
            Log.Info(SavedMessage);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            reason = e.Message;
            Log.Warning("Picture not saved: " + fileName + ": " + reason);
            fileName = "";
        }
        snapCam.GameObject.SetActive(false);
        Finish(pictureWritten: reason == null, reason);
    }

    private static Color32 OpaqueAt(RenderTexture target, int x, int y)
    {
        if (target == null || x >= target.Width || y >= target.Height) return new Color32(0, 0, 0, 255);
        Color32 c = target.GetPixel(x, y);
        return new Color32(c.R, c.G, c.B, 255);
    }

    private void Finish(bool pictureWritten, string reason)
    {
        if (!pictureWritten) fileName = "";
        OnSnapshotTaken();
        bool dropped = GameDataManager.instance?.calmSceneDataManager?.lastSaveDroppedOldest ?? false;
        Saved?.Invoke(new SaveOutcome(pictureWritten, dropped, reason));
        Action[] then = _afterSave.ToArray();
        _afterSave.Clear();
        foreach (Action a in then) a();
    }

    /// <summary>
    /// The path of a new picture by the name pattern. A second save within the same second would take the first
    /// one's name and change the earlier slot's picture, so a taken name gets a number added.
    /// </summary>
    private string SnapshotName()
    {
        string folder = Application.PersistentDataPath;
        string stamp = clock().ToString(TimePattern, CultureInfo.InvariantCulture);
        string name = string.Format(CultureInfo.InvariantCulture, NamePattern, folder, resWidth, resHeight, stamp);
        if (!File.Exists(name) && !NamedBySlot(name)) return name;
        for (int n = 2; ; n++)
        {
            string numbered = name[..^4] + "_" + n.ToString(CultureInfo.InvariantCulture) + ".png";
            if (!File.Exists(numbered) && !NamedBySlot(numbered)) return numbered;
        }
    }

    private static bool NamedBySlot(string path) =>
        SaveAndLoadGameData.instance?.savedData?.calmSceneDatas?.Any(s => s != null && s.imagePath == path) == true;

    /// <summary>The whole picture or nothing, as the save file is written.</summary>
    private static void WritePicture(string path, byte[] png) => AtomicFile.WriteAllBytes(path, png);

    private void OnSnapshotTaken() => GameDataManager.instance?.calmSceneDataManager?.SaveCalmSceneData(fileName);
}
