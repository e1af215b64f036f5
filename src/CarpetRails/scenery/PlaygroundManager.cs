using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;

namespace CarpetRails.Scenery;

/// <summary>Puts the player's chosen carpet into a fresh scene and keeps placed objects on it.</summary>
public class PlaygroundManager : Component
{
    public PlayGround playground;

    protected override void Start()
    {
        GameDataManager data = GameDataManager.instance;
        // A replayed slot or level has already put its own carpet down.
        if (data == null || data.calmSceneDataManager?.isLoad == true || playground != null) return;
        LayChosenCarpet();
    }

    /// <summary>Replaces whatever carpet lies here with the player's chosen one (also when the choice changes in the menu).</summary>
    public void LayChosenCarpet()
    {
        GameDataManager data = GameDataManager.instance;
        GameData saved = SaveAndLoadGameData.instance?.savedData;
        if (data == null || saved == null) return;
        PlaygroundData entry = data.allPlaygrounds?.FirstOrDefault(p => p.playgroundType == saved.choosenPlayground);
        if (entry?.playgroundGamePrefab == null) return;

        foreach (Transform child in Transform.Children.ToArray())
        {
            child.GameObject.SetActive(false);
            Objects.Destroy(child.GameObject);
        }
        GameObject carpet = Objects.Instantiate(entry.playgroundGamePrefab);
        playground = carpet.GetComponent<PlayGround>();
        carpet.Transform.SetParent(Transform);
    }

    /// <summary>The point moved onto the carpet in x and z; the height stays.</summary>
    public Vector3 ClampPoisiton(Vector3 pos) =>
        new(Mathf.Clamp(pos.X, playground.minX, playground.maxX), pos.Y, Mathf.Clamp(pos.Z, playground.minZ, playground.maxZ));

    /// <summary>
    /// The anchor of a group moved so that every member stays on the carpet; the extents are the members'
    /// offsets from the anchor (minimums at most 0, maximums at least 0).
    /// </summary>
    public Vector3 ClampField(Vector3 pos, float minX, float maxX, float minZ, float maxZ) =>
        new(Mathf.Clamp(pos.X, playground.minX - minX, playground.maxX - maxX), pos.Y,
            Mathf.Clamp(pos.Z, playground.minZ - minZ, playground.maxZ - maxZ));
}
