using System.Collections;
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;

namespace CarpetRails.Scenery;

/// <summary>Releases the clouds and balloons above the carpet, as many kinds as the decoration setting asks.</summary>
public class InteractivesManager : Component
{
    /// <summary>The carpet is in place by then, whoever put it down.</summary>
    public const float ReleaseDelay = 0.3f;

    public PlaygroundManager playgroundManager;
    public PlayGround p;

    public Template baloonPrefab;
    public int baloonCount;
    public float baloonStartingHeight;

    public Template fireBaloonPrefab;
    public int fireBaloonCount;
    public float fireBaloonStartingHeight;

    public Template cloudPrefab;
    public int cloudCount;
    public float cloudStartingHeight;

    protected override void Start() => StartCoroutine(ReleaseFlyers());

    private IEnumerator ReleaseFlyers()
    {
        playgroundManager = Objects.FindObjectOfType<PlaygroundManager>();
        yield return new WaitForSeconds(ReleaseDelay);
        SetPlayGround();
        // Without a saved game (a showcase scene) the amount of a new game applies.
        int v = (SaveAndLoadGameData.instance?.savedData ?? new GameData()).interactibleContentValue;
        if (v > 2) CreateBaloons();
        if (v > 1) CreateFireBaloons();
        if (v > 0) CreateClouds();
        if (v == 0) Enabled = false;
    }

    public void SetPlayGround() => p = playgroundManager?.playground;

    public void CreateClouds()
    {
        if (!CanRelease(cloudPrefab)) return;
        // One wind for the whole sky.
        float x = Engine.Random.Range(-1f, 1f);
        float z = Engine.Random.Range(-1f, 1f);
        for (int i = 0; i < cloudCount; i++)
        {
            Cloud cloud = Release(cloudPrefab, cloudStartingHeight).GetComponent<Cloud>();
            if (cloud == null) continue;
            cloud.playGround = p;
            cloud.X = x;
            cloud.Z = z;
        }
    }

    public void CreateBaloons() => ReleaseRising(baloonPrefab, baloonCount, baloonStartingHeight);

    public void CreateFireBaloons() => ReleaseRising(fireBaloonPrefab, fireBaloonCount, fireBaloonStartingHeight);

    private void ReleaseRising(Template prefab, int count, float height)
    {
        if (!CanRelease(prefab)) return;
        for (int i = 0; i < count; i++)
        {
            RisingFlyer flyer = Release(prefab, height).GetComponent<RisingFlyer>();
            if (flyer != null) flyer.playGround = p;
        }
    }

    private bool CanRelease(Template prefab) => p != null && prefab != null;

    /// <summary>A copy at a random point over the carpet (x drawn before z), kept under this manager.</summary>
    private GameObject Release(Template prefab, float height)
    {
        float x = Engine.Random.Range(p.minX, p.maxX);
        float z = Engine.Random.Range(p.minZ, p.maxZ);
        GameObject go = Objects.Instantiate(prefab, new Vector3(x, height, z), Quaternion.Identity);
        go.Transform.SetParent(Transform);
        return go;
    }
}
