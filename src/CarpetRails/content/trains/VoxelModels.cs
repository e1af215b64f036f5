using System.Numerics;
using CarpetRails.Engine;
using static CarpetRails.Content.Trains.ModelKit;

namespace CarpetRails.Content.Trains;

/// <summary>
/// The block train: everything built of little cubes on one grid, each cube a shade off its neighbours,
/// with square wheels and a rainbow of cargo.
/// </summary>
internal static class VoxelModels
{
    private const float Y0 = TrainUnits.WheelBase;
    /// <summary>Edge of one cube.</summary>
    public const float Voxel = 0.18f;
    public const float LocomotiveLength = 12 * Voxel;
    public const float WagonLength = 8 * Voxel;

    private static readonly Color32 Wheel = Rgb(40, 40, 46), Stack = Rgb(70, 70, 78), Glass = Rgb(96, 200, 236);

    /// <summary>A box of cubes between grid cells, only the cubes on its skin, each shaded by a fixed hash.</summary>
    private static void Cubes(ModelKit k, int x0, int x1, int y0, int y1, int z0, int z1, Color32 color, float lift = 0f)
    {
        for (int x = x0; x < x1; x++)
            for (int y = y0; y < y1; y++)
                for (int z = z0; z < z1; z++)
                {
                    bool skin = x == x0 || x == x1 - 1 || y == y0 || y == y1 - 1 || z == z0 || z == z1 - 1;
                    if (!skin) continue;
                    uint h = (uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791);
                    float shade = 0.9f + (h % 7) * 0.033f;
                    var c = new Vector3((x + 0.5f) * Voxel, Y0 + lift + (y + 0.5f) * Voxel, (z + 0.5f) * Voxel);
                    k.Block(c, new Vector3(Voxel * 0.985f), Shade(color, shade));
                }
    }

    private static void SquareWheels(ModelKit k, int z)
    {
        foreach (int x in new[] { -3, 2 })
            k.Block(new Vector3((x + 0.5f) * Voxel, Y0 + Voxel, (z + 0.5f) * Voxel), new Vector3(Voxel * 0.8f, Voxel * 2f, Voxel * 2f), Wheel);
    }

    public static CarModel Locomotive()
    {
        var k = new ModelKit();
        Color32 yellow = Rgb(250, 200, 40), red = Rgb(226, 62, 52), blue = Rgb(52, 110, 214);
        // Cells: x -3..2 (six across), z -6..5 (twelve along), wheels in the lowest two rows.
        Cubes(k, -2, 2, 1, 2, -6, 6, Rgb(60, 60, 66));
        foreach (int z in new[] { -5, -1, 3 }) SquareWheels(k, z);
        Cubes(k, -3, 3, 2, 3, -6, 6, red);
        Cubes(k, -2, 2, 3, 6, -1, 6, yellow);
        Cubes(k, -3, 3, 3, 8, -6, -1, blue);
        Cubes(k, -3, 3, 8, 9, -6, -1, red);
        Cubes(k, -1, 1, 6, 8, 3, 5, Stack);
        // Windows of the cab, one cube deep.
        foreach (float side in new[] { -1f, 1f })
            k.Block(new Vector3(side * 3 * Voxel, Y0 + 6.5f * Voxel, -3.5f * Voxel), new Vector3(0.03f, Voxel * 1.6f, Voxel * 2.6f), Glass);
        k.Block(new Vector3(0, Y0 + 6.5f * Voxel, -1.0f * Voxel), new Vector3(Voxel * 3.6f, Voxel * 1.2f, 0.03f), Glass);
        k.Block(new Vector3(0, Y0 + 4.5f * Voxel, 6f * Voxel), new Vector3(Voxel * 1.2f, Voxel * 1.2f, 0.03f), Rgb(255, 250, 210));
        var smoke = new Vector3(0, Y0 + 8.4f * Voxel, 4f * Voxel);
        return new CarModel("Voxel locomotive", k.Build("Voxel locomotive"), LocomotiveLength, 9 * Voxel, smoke, 6 * Voxel);
    }

    /// <summary>A flat wagon with a heap of cubes of one colour.</summary>
    public static CarModel Wagon(int number, Color32 cargo)
    {
        var k = new ModelKit();
        string name = "Voxel wagon " + number;
        Cubes(k, -2, 2, 1, 2, -4, 4, Rgb(60, 60, 66));
        foreach (int z in new[] { -3, 2 }) SquareWheels(k, z);
        Cubes(k, -3, 3, 2, 3, -4, 4, Rgb(150, 150, 160));
        // A stepped heap: wide at the bottom, a crown on top; each wagon a little different.
        Cubes(k, -2, 2, 3, 5, -3, 3, cargo);
        Cubes(k, -1, 1, 5, 6, -2 + number % 2, 2 - (number + 1) % 2, cargo);
        return new CarModel(name, k.Build(name), WagonLength, 6 * Voxel, Width: 6 * Voxel);
    }
}
