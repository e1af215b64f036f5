/*
 * Builds the painted steam cars as coloured solids and hands each back as a CarModel. Each public
 * method fills a fresh ModelKit, adding shapes in car space with z forward and the origin at
 * mid-length, then bakes them into one mesh. The tender and coach share one chassis routine, while
 * the locomotive lays out its own frame and wheels. The length and height returned with the mesh
 * also set the car spacing and the collider in TrainTemplates, so they must change together with
 * the shapes.
 */
using System.Numerics;
using CarpetRails.Engine;
using static CarpetRails.Content.Trains.ModelKit;

namespace CarpetRails.Content.Trains;

/// <summary>Painted tin-toy steam trains: a locomotive with boiler, dome and cab, a coal tender and coaches.</summary>
internal static class SteamModels
{
    /// <summary>
    /// A car's origin runs at path level, so heights here start from the rail top; Wheels adds this
    /// offset itself and takes only a radius.
    /// </summary>
    private const float Y0 = TrainUnits.WheelBase;
    private static readonly Color32 Black = Rgb(38, 36, 40), Gold = Rgb(232, 184, 72), Glass = Rgb(60, 74, 92), Cream = Rgb(246, 232, 196);

    /// <summary>Colours of one painted train.</summary>
    public sealed record Paint(Color32 Body, Color32 Trim, Color32 Roof, Color32 Wheel, Color32 Coach);

    /// <summary>
    /// Buffers stick out past these lengths into the coupling gap. Locomotive to tender, centre to
    /// centre, is 1.15 + 0.8 + 0.75 = 2.7.
    /// </summary>
    public const float LocomotiveLength = 2.3f;
    public const float TenderLength = 1.5f;
    public const float CoachLength = 1.9f;

    /// <summary>
    /// The double train also uses this for its first wagon; TrainTemplates then ignores the smoke
    /// point, since only the leading car gets a particle system.
    /// </summary>
    public static CarModel Locomotive(string name, Paint p)
    {
        var k = new ModelKit();
        float zF = LocomotiveLength / 2f, zB = -zF;
        k.Box(new Vector3(-0.3f, Y0 + 0.1f, zB + 0.05f), new Vector3(0.3f, Y0 + 0.5f, zF - 0.05f), Black);
        k.Box(new Vector3(-0.5f, Y0 + 0.5f, zB), new Vector3(0.5f, Y0 + 0.58f, zF), p.Trim);
        // The two big axles sit at Y0 + 0.22, within the height of the coupling rod below, whose z
        // range of -0.7 to 0 covers both.
        k.Wheels(-0.62f, 0.22f, p.Wheel, Gold);
        k.Wheels(-0.08f, 0.22f, p.Wheel, Gold);
        k.Wheels(0.72f, 0.15f, p.Wheel, Gold);
        // The rod that couples the big wheels.
        foreach (float side in new[] { -1f, 1f })
            k.Box(new Vector3(side * 0.47f - 0.015f, Y0 + 0.2f, -0.7f), new Vector3(side * 0.47f + 0.015f, Y0 + 0.25f, 0f), Rgb(190, 190, 196));

        // The boiler's radius of 0.32 puts its underside at Y0 + 0.58, exactly on top of the
        // footplate.
        float yb = Y0 + 0.9f;
        k.Tube(new Vector3(0, yb, -0.25f), new Vector3(0, yb, zF - 0.14f), 0.32f, 0.32f, 18, p.Body);
        k.Tube(new Vector3(0, yb, zF - 0.14f), new Vector3(0, yb, zF), 0.34f, 0.34f, 18, Black);
        k.Tube(new Vector3(0, yb, zF - 0.01f), new Vector3(0, yb, zF + 0.02f), 0.1f, 0.1f, 10, Gold);
        foreach (float z in new[] { 0.05f, 0.55f })
            k.Tube(new Vector3(0, yb, z), new Vector3(0, yb, z + 0.05f), 0.335f, 0.335f, 18, Gold);
        // The chimney starts 0.1 below the boiler's top, which hides the joint on the curved
        // surface.
        k.Tube(new Vector3(0, yb + 0.22f, 0.78f), new Vector3(0, yb + 0.58f, 0.78f), 0.1f, 0.16f, 12, Black);
        k.Tube(new Vector3(0, yb + 0.58f, 0.78f), new Vector3(0, yb + 0.63f, 0.78f), 0.18f, 0.18f, 12, Black);
        k.Ball(new Vector3(0, yb + 0.28f, 0.28f), 0.13f, Gold);

        // Cab with its windows and an overhanging roof.
        k.Box(new Vector3(-0.5f, Y0 + 0.58f, zB + 0.04f), new Vector3(0.5f, Y0 + 1.45f, -0.25f), p.Body);
        foreach (float side in new[] { -1f, 1f })
        {
            k.Box(new Vector3(side * 0.5f - 0.012f, Y0 + 1.0f, -0.95f), new Vector3(side * 0.5f + 0.012f, Y0 + 1.3f, -0.5f), Glass);
            // At the lower edge of these panes the boiler reaches only 0.2 to each side, so panes
            // starting at 0.22 stay clear of it.
            k.Box(new Vector3(side * 0.32f - 0.1f, Y0 + 1.15f, -0.262f), new Vector3(side * 0.32f + 0.1f, Y0 + 1.35f, -0.238f), Glass);
        }
        k.Box(new Vector3(-0.58f, Y0 + 1.45f, zB - 0.03f), new Vector3(0.58f, Y0 + 1.53f, -0.17f), p.Roof);

        // Buffer beam with two buffers.
        k.Box(new Vector3(-0.5f, Y0 + 0.32f, zF - 0.08f), new Vector3(0.5f, Y0 + 0.5f, zF), p.Trim);
        foreach (float side in new[] { -0.33f, 0.33f })
            k.Tube(new Vector3(side, Y0 + 0.41f, zF), new Vector3(side, Y0 + 0.41f, zF + 0.09f), 0.06f, 0.06f, 10, Gold);
        // Height counts from the rail top, because the collider adds WheelBase itself. Smoke
        // leaves 0.03 above the chimney rim.
        return new CarModel(name, k.Build(name), LocomotiveLength, 1.55f, new Vector3(0, yb + 0.66f, 0.78f));
    }

    public static CarModel Tender(string name, Paint p)
    {
        var k = new ModelKit();
        float zF = TenderLength / 2f, zB = -zF;
        Chassis(k, zB, zF, p.Wheel, 0.45f, 0.17f);
        k.Box(new Vector3(-0.48f, Y0 + 0.45f, zB), new Vector3(0.48f, Y0 + 1.05f, zF), p.Body);
        // The rim is slightly wider and longer than the body, so their faces never coincide and
        // flicker.
        k.Box(new Vector3(-0.5f, Y0 + 1.0f, zB - 0.01f), new Vector3(0.5f, Y0 + 1.07f, zF + 0.01f), p.Trim);
        // A heap of coal.
        k.Box(new Vector3(-0.4f, Y0 + 1.05f, zB + 0.1f), new Vector3(0.4f, Y0 + 1.16f, zF - 0.1f), Black);
        k.Box(new Vector3(-0.28f, Y0 + 1.16f, zB + 0.25f), new Vector3(0.28f, Y0 + 1.25f, zF - 0.3f), Rgb(28, 27, 30));
        foreach (float side in new[] { -1f, 1f })
            k.Box(new Vector3(side * 0.48f - 0.012f, Y0 + 0.62f, zB + 0.2f), new Vector3(side * 0.48f + 0.012f, Y0 + 0.88f, zF - 0.2f), p.Trim);
        return new CarModel(name, k.Build(name), TenderLength, 1.25f);
    }

    public static CarModel Coach(string name, Paint p)
    {
        var k = new ModelKit();
        float zF = CoachLength / 2f, zB = -zF;
        Chassis(k, zB, zF, p.Wheel, 0.6f, 0.17f);
        k.Box(new Vector3(-0.48f, Y0 + 0.42f, zB + 0.02f), new Vector3(0.48f, Y0 + 1.2f, zF - 0.02f), p.Coach);
        k.Box(new Vector3(-0.49f, Y0 + 0.62f, zB + 0.01f), new Vector3(0.49f, Y0 + 0.72f, zF - 0.01f), Cream);
        foreach (float side in new[] { -1f, 1f })
            for (int w = 0; w < 4; w++)
            {
                // Windows 0.3 long at a pitch of 0.43 leave posts of 0.13 between them.
                float z = zB + 0.3f + w * 0.43f;
                k.Box(new Vector3(side * 0.49f - 0.012f, Y0 + 0.8f, z), new Vector3(side * 0.49f + 0.012f, Y0 + 1.08f, z + 0.3f), Glass);
            }
        k.Box(new Vector3(-0.52f, Y0 + 1.2f, zB - 0.02f), new Vector3(0.52f, Y0 + 1.25f, zF + 0.02f), p.Roof);
        k.Gable(zB - 0.02f, zF + 0.02f, 0.52f, Y0 + 1.25f, Y0 + 1.38f, p.Roof);
        return new CarModel(name, k.Build(name), CoachLength, 1.4f);
    }

    /// <summary>Frame, two axles and buffers at both ends.</summary>
    internal static void Chassis(ModelKit k, float zB, float zF, Color32 wheel, float axle, float radius)
    {
        k.Box(new Vector3(-0.3f, Y0 + 0.12f, zB + 0.05f), new Vector3(0.3f, Y0 + 0.45f, zF - 0.05f), Black);
        k.Wheels(-axle, radius, wheel, Gold);
        k.Wheels(axle, radius, wheel, Gold);
        // The sign of z points each buffer outward, so the ends must lie on opposite sides of
        // zero; an end at zero would give a tube without a direction.
        foreach (float z in new[] { zB, zF })
            foreach (float side in new[] { -0.33f, 0.33f })
                k.Tube(new Vector3(side, Y0 + 0.33f, z), new Vector3(side, Y0 + 0.33f, z + 0.07f * MathF.Sign(z)), 0.05f, 0.05f, 8, Rgb(150, 150, 156));
    }
}
