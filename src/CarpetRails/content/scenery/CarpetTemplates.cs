using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Platform;
using CarpetRails.Scenery;

namespace CarpetRails.Content.Scenery;

/// <summary>
/// The four carpets. Each is a rug 56 × 40 units (about 2.2 × 1.6 m of toy scale) lying on y = 0 around the
/// world origin; pieces may stand anywhere inside its woven border.
/// </summary>
public static class CarpetTemplates
{
    public const float Width = 56f;
    public const float Depth = 40f;
    /// <summary>The border band that nothing is placed on.</summary>
    public const float Margin = 1.5f;
    public const float Thickness = 0.12f;

    public static float MinX => -Width / 2f + Margin;
    public static float MaxX => Width / 2f - Margin;
    public static float MinZ => -Depth / 2f + Margin;
    public static float MaxZ => Depth / 2f - Margin;

    private static readonly Dictionary<PlaygroundType, string> Names = new()
    {
        [PlaygroundType.PuzzleCarpet] = "Puzzle carpet",
        [PlaygroundType.CarpetDull] = "Plain carpet",
        [PlaygroundType.Lion] = "Lion carpet",
        [PlaygroundType.Panda] = "Panda carpet",
    };

    public static Template For(PlaygroundType type) => new(Names[type], () => Build(type));

    /// <summary>Gives every carpet entry of the catalog its template.</summary>
    public static void FillCatalog(IEnumerable<PlaygroundData> catalog)
    {
        foreach (PlaygroundData entry in catalog) entry.playgroundGamePrefab = For(entry.playgroundType);
    }

    private static GameObject Build(PlaygroundType type)
    {
        string name = Names[type], edge = CarpetPatterns.Edge[type];
        var root = new GameObject(name) { Layer = GameLayers.Carpet };
        PlayGround ground = root.AddComponent<PlayGround>();
        ground.playgroundType = type;
        ground.minX = MinX;
        ground.maxX = MaxX;
        ground.minZ = MinZ;
        ground.maxZ = MaxZ;
        // The pointer ray lands on the top of the rug.
        BoxCollider floor = root.AddComponent<BoxCollider>();
        floor.Size = new Vector3(Width, Thickness, Depth);
        floor.Center = new Vector3(0f, -Thickness / 2f, 0f);

        var surface = new GameObject("Surface") { Layer = GameLayers.Carpet };
        surface.Transform.SetParent(root.Transform, false);
        MeshRenderer top = surface.AddComponent<MeshRenderer>();
        top.Mesh = MeshPrimitives.Plane(Width, Depth, 8, 1f, name + " surface");
        top.SharedMaterial = new Material(name) { MainTexture = CarpetPatterns.For(type) };
        top.CastShadows = false;

        var side = new GameObject("Edge") { Layer = GameLayers.Carpet };
        side.Transform.SetParent(root.Transform, false);
        // Far enough below the surface that the two never fight in the depth buffer, even from across the room.
        side.Transform.LocalPosition = new Vector3(0f, -Thickness / 2f - 0.04f, 0f);
        MeshRenderer rim = side.AddComponent<MeshRenderer>();
        rim.Mesh = MeshPrimitives.Box(new Vector3(Width, Thickness, Depth), name + " edge");
        rim.SharedMaterial = new Material(name + " edge") { Color = (Color.Hex(edge) * 0.85f).WithAlpha(1f) };
        rim.CastShadows = false;
        return root;
    }
}
