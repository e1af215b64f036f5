/*
 * Builds the toy train's meshes from boxes, tubes, blocks and a ball, with z running along the car
 * and heights counted up from Y0. Locomotive and Wagon each start a fresh ModelKit, lay a walnut
 * chassis, wheels and magnets through the private helpers, add their own body or load, and hand
 * the built mesh to a CarModel with the car's length. Parts are placed by plain numbers that lean
 * on one another, so moving a surface means moving what rests on it.
 */
using System.Numerics;
using CarpetRails.Engine;
using static CarpetRails.Content.Trains.ModelKit;

namespace CarpetRails.Content.Trains;

/// <summary>
/// The wooden train: beech and walnut in planks with their grain, round red wheels on peg axles, a
/// painted chimney, and flat wagons loaded with building blocks.
/// </summary>
internal static class WoodenModels
{
    private const float Y0 = TrainUnits.WheelBase;
    public const float LocomotiveLength = 2.2f;
    public const float WagonLength = 1.7f;

    private static readonly Color32 Beech = Rgb(226, 184, 128), Walnut = Rgb(150, 98, 58), Red = Rgb(206, 48, 40),
        Blue = Rgb(40, 96, 190), Yellow = Rgb(246, 196, 46), Green = Rgb(70, 160, 80), Peg = Rgb(60, 40, 26), Magnet = Rgb(50, 50, 56);

    /// <summary>A block of wood made of planks along the car, each plank a shade off, so the grain shows.</summary>
    private static void Planks(ModelKit k, Vector3 min, Vector3 max, Color32 wood, int planks)
    {
        float h = (max.Y - min.Y) / planks;
        for (int i = 0; i < planks; i++)
        {
            // Even planks keep the full colour and odd ones are darkened by varying amounts: with
            // five planks the factors are 1, 0.93, 1, 0.90, 1.
            float shade = i % 2 == 0 ? 1f : 0.9f + (i % 3) * 0.03f;
            k.Box(new Vector3(min.X, min.Y + i * h, min.Z), new Vector3(max.X, min.Y + (i + 1) * h, max.Z), Shade(wood, shade));
        }
    }

    private static void Wheels(ModelKit k, float z) => k.Wheels(z, 0.2f, Red, Peg, 0.13f, 16);

    /// <summary>The round magnets that hold wooden cars together.</summary>
    private static void Magnets(ModelKit k, float zB, float zF)
    {
        // Sign(z) turns the tube outwards at either end: from z = -1.1 it runs to -1.18, from 1.1
        // to 1.18.
        foreach (float z in new[] { zB, zF })
            k.Tube(new Vector3(0, Y0 + 0.32f, z), new Vector3(0, Y0 + 0.32f, z + 0.08f * MathF.Sign(z)), 0.08f, 0.08f, 12, Magnet);
    }

    public static CarModel Locomotive()
    {
        var k = new ModelKit();
        float zF = LocomotiveLength / 2f, zB = -zF;
        Planks(k, new Vector3(-0.42f, Y0 + 0.14f, zB), new Vector3(0.42f, Y0 + 0.5f, zF), Walnut, 3);
        Wheels(k, -0.6f);
        Wheels(k, 0.6f);
        Magnets(k, zB, zF);
        // The boiler's axis: a radius of 0.32 below 0.82 puts its underside at 0.5, right on the
        // chassis top.
        float yb = Y0 + 0.82f;
        k.Tube(new Vector3(0, yb, -0.2f), new Vector3(0, yb, zF), 0.32f, 0.32f, 20, Beech);
        k.Tube(new Vector3(0, yb, zF), new Vector3(0, yb, zF + 0.02f), 0.2f, 0.2f, 16, Walnut);
        k.Tube(new Vector3(0, yb + 0.2f, 0.65f), new Vector3(0, yb + 0.62f, 0.65f), 0.13f, 0.13f, 14, Red);
        k.Tube(new Vector3(0, yb + 0.2f, 0.1f), new Vector3(0, yb + 0.42f, 0.1f), 0.12f, 0.12f, 14, Yellow);
        Planks(k, new Vector3(-0.46f, Y0 + 0.5f, zB + 0.02f), new Vector3(0.46f, Y0 + 1.4f, -0.2f), Beech, 5);
        foreach (float side in new[] { -1f, 1f })
            k.Tube(new Vector3(side * 0.46f, Y0 + 1.08f, -0.62f), new Vector3(side * 0.475f, Y0 + 1.08f, -0.62f), 0.15f, 0.15f, 16, Walnut);
        k.Box(new Vector3(-0.54f, Y0 + 1.4f, zB - 0.04f), new Vector3(0.54f, Y0 + 1.5f, -0.14f), Blue);
        // The last point lies 0.04 above the chimney's top at the same z, so it has to move with
        // the chimney.
        return new CarModel("Wooden locomotive", k.Build("Wooden locomotive"), LocomotiveLength, 1.5f, new Vector3(0, yb + 0.66f, 0.65f));
    }

    /// <summary>A flat wagon carrying blocks: the first a cube, an arch and a ball, the second a tower and a roof.</summary>
    public static CarModel Wagon(int number)
    {
        var k = new ModelKit();
        string name = "Wooden wagon " + number;
        float zF = WagonLength / 2f, zB = -zF;
        Planks(k, new Vector3(-0.42f, Y0 + 0.14f, zB), new Vector3(0.42f, Y0 + 0.5f, zF), Walnut, 3);
        Wheels(k, -0.5f);
        Wheels(k, 0.5f);
        Magnets(k, zB, zF);
        k.Box(new Vector3(-0.47f, Y0 + 0.5f, zB + 0.02f), new Vector3(0.47f, Y0 + 0.58f, zF - 0.02f), Beech);
        float deck = Y0 + 0.58f;
        // Odd numbers get the cube, arch and ball, even ones the tower and roof; a negative odd
        // number gives -1 here and takes the second load.
        if (number % 2 == 1)
        {
            k.Block(new Vector3(0, deck + 0.2f, 0.45f), new Vector3(0.4f, 0.4f, 0.4f), Red);
            k.Block(new Vector3(-0.2f, deck + 0.15f, -0.15f), new Vector3(0.15f, 0.3f, 0.35f), Blue);
            k.Block(new Vector3(0.2f, deck + 0.15f, -0.15f), new Vector3(0.15f, 0.3f, 0.35f), Blue);
            // Bridges the two pillars: they end at deck + 0.3, where this block, 0.12 high around
            // deck + 0.36, begins.
            k.Block(new Vector3(0, deck + 0.36f, -0.15f), new Vector3(0.56f, 0.12f, 0.35f), Blue);
            k.Ball(new Vector3(0, deck + 0.2f, -0.6f), 0.2f, Yellow);
        }
        else
        {
            k.Tube(new Vector3(0, deck, 0.35f), new Vector3(0, deck + 0.55f, 0.35f), 0.2f, 0.2f, 16, Green);
            k.Block(new Vector3(0, deck + 0.17f, -0.35f), new Vector3(0.5f, 0.34f, 0.5f), Yellow);
            // The roof covers the yellow block's z range, -0.35 ± 0.25, and starts at its top,
            // deck + 0.34.
            k.Gable(-0.6f, -0.1f, 0.3f, deck + 0.34f, deck + 0.62f, Red);
        }
        return new CarModel(name, k.Build(name), WagonLength, 1.3f);
    }
}
