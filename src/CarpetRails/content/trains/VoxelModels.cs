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

    /// <summary>
    /// The cells of one car, filled box by box and then built as one solid: a cube's face is drawn only where
    /// no filled cell touches it, so the faces buried between cubes cost nothing.
    /// </summary>
    private sealed class Grid
    {
        private static readonly (int X, int Y, int Z)[] Sides = { (1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1) };
        private readonly Dictionary<(int X, int Y, int Z), Color32> _cells = new();

        /// <summary>A box of cubes between grid cells, each shaded by a fixed hash of its cell.</summary>
        public void Cubes(int x0, int x1, int y0, int y1, int z0, int z1, Color32 color)
        {
            for (int x = x0; x < x1; x++)
                for (int y = y0; y < y1; y++)
                    for (int z = z0; z < z1; z++)
                    {
                        uint h = (uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791);
                        _cells[(x, y, z)] = Shade(color, 0.9f + (h % 7) * 0.033f);
                    }
        }

        public void Build(ModelKit k)
        {
            foreach (((int x, int y, int z), Color32 color) in _cells)
                foreach ((int dx, int dy, int dz) in Sides)
                {
                    if (_cells.ContainsKey((x + dx, y + dy, z + dz))) continue;
                    // The face's plane, and the two cell edges it spans on the other axes.
                    var n = new Vector3(dx, dy, dz);
                    var u = new Vector3(dy != 0 ? 1 : 0, dy == 0 ? 1 : 0, 0);
                    Vector3 v = Vector3.Cross(n, u);
                    v = new Vector3(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
                    Vector3 corner = new Vector3(x, y, z) + Vector3.Max(n, Vector3.Zero);
                    Vector3 P(Vector3 cell) => new(cell.X * Voxel, Y0 + cell.Y * Voxel, cell.Z * Voxel);
                    k.Quad(P(corner), P(corner + u), P(corner + u + v), P(corner + v), n, color);
                }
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
        var g = new Grid();
        Color32 yellow = Rgb(250, 200, 40), red = Rgb(226, 62, 52), blue = Rgb(52, 110, 214);
        // Cells: x -3..2 (six across), z -6..5 (twelve along), wheels in the lowest two rows.
        g.Cubes(-2, 2, 1, 2, -6, 6, Rgb(60, 60, 66));
        foreach (int z in new[] { -5, -1, 3 }) SquareWheels(k, z);
        g.Cubes(-3, 3, 2, 3, -6, 6, red);
        g.Cubes(-2, 2, 3, 6, -1, 6, yellow);
        g.Cubes(-3, 3, 3, 8, -6, -1, blue);
        g.Cubes(-3, 3, 8, 9, -6, -1, red);
        g.Cubes(-1, 1, 6, 8, 3, 5, Stack);
        g.Build(k);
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
        var g = new Grid();
        string name = "Voxel wagon " + number;
        g.Cubes(-2, 2, 1, 2, -4, 4, Rgb(60, 60, 66));
        foreach (int z in new[] { -3, 2 }) SquareWheels(k, z);
        g.Cubes(-3, 3, 2, 3, -4, 4, Rgb(150, 150, 160));
        // A stepped heap: wide at the bottom, a crown on top; each wagon a little different.
        g.Cubes(-2, 2, 3, 5, -3, 3, cargo);
        g.Cubes(-1, 1, 5, 6, -2 + number % 2, 2 - (number + 1) % 2, cargo);
        g.Build(k);
        return new CarModel(name, k.Build(name), WagonLength, 6 * Voxel, Width: 6 * Voxel);
    }
}
