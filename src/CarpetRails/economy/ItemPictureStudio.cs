using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;

namespace CarpetRails.Economy;

/// <summary>
/// Takes the item pictures that are still blank: a copy of each carpet and train model stands far away on the
/// preview layer before a camera of its own; after the window has drawn them once, the pictures are copied
/// into <see cref="ItemPictures"/> and the studio clears away. Without a window (headless) nothing is drawn
/// and the studio does nothing.
/// </summary>
public class ItemPictureStudio : Component
{
    public const string ObjectName = "Item Picture Studio";
    private const float Spacing = 200f;

    private readonly List<(ItemPictures.Picture picture, Camera camera, GameObject model)> shots = new();
    private Light sun;

    /// <summary>The studio of the scene, made when first asked for.</summary>
    public static ItemPictureStudio Ensure()
    {
        ItemPictureStudio studio = Objects.FindObjectOfType<ItemPictureStudio>(true);
        return studio ?? new GameObject(ObjectName).AddComponent<ItemPictureStudio>();
    }

    public int PendingShots => shots.Count;

    protected override void Start()
    {
        if (World.Current.Renderer is NullRenderBackend) return;
        GameDataManager data = GameDataManager.instance;
        if (data == null) return;
        Transform.Position = PreviewStage.Origin + new Vector3(4000f, 0f, 0f);
        StartCoroutine(ShootAll(data));
    }

    /// <summary>
    /// Building a model (a carpet paints its whole pattern) takes a while: the entrance's first picture comes
    /// first, then one model a frame, so neither the start nor any single frame waits for them all.
    /// </summary>
    private System.Collections.IEnumerator ShootAll(GameDataManager data)
    {
        yield return null;
        int slot = 0;
        foreach (TrainData train in (data.allTrains ?? new List<TrainData>()).ToArray())
        {
            if (train?.trainPrefab == null) continue;
            Shoot(ItemPictures.TrainPicture(train.trainType), train.trainPrefab, slot++, PreviewStage.TrainViewFrom);
            EnsureSun();
            yield return null;
        }
        foreach (PlaygroundData carpet in (data.allPlaygrounds ?? new List<PlaygroundData>()).ToArray())
        {
            if (carpet?.playgroundGamePrefab == null) continue;
            Shoot(ItemPictures.CarpetPicture(carpet.playgroundType), carpet.playgroundGamePrefab, slot++, PreviewStage.ViewFrom);
            EnsureSun();
            yield return null;
        }
    }

    private void EnsureSun()
    {
        if (shots.Count > 0 && sun == null) sun = PreviewStage.SunIfNone(Transform);
    }

    private void Shoot(ItemPictures.Picture picture, Template template, int slot, Vector3 viewFrom)
    {
        if (picture.Taken || shots.Exists(s => s.picture == picture)) return;
        Vector3 at = Transform.Position + new Vector3(slot * Spacing, 0f, 0f);
        GameObject model = PreviewStage.ModelOf(template, at, "Picture of " + template.Name);
        model.Transform.SetParent(Transform, true);
        var eye = new GameObject("Picture Camera " + template.Name);
        eye.Transform.SetParent(Transform, false);
        var target = new RenderTexture(ItemPictures.Size, ItemPictures.Size) { ReadBack = true };
        Camera cam = PreviewStage.CameraFor(eye, target, model, ItemPictures.Background, viewFrom);
        shots.Add((picture, cam, model));
    }

    protected override void Update()
    {
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            var (picture, camera, model) = shots[i];
            RenderTexture target = camera.TargetTexture;
            if (target.RenderCount == 0) continue;
            Texture2D into = picture.Texture;
            Array.Copy(target.Pixels, into.Pixels, Math.Min(target.Pixels.Length, into.Pixels.Length));
            into.Apply();
            picture.Taken = true;
            Objects.Destroy(camera.GameObject);
            Objects.Destroy(model);
            shots.RemoveAt(i);
        }
        if (shots.Count == 0 && sun != null)
        {
            Objects.Destroy(sun.GameObject);
            sun = null;
        }
    }
}
