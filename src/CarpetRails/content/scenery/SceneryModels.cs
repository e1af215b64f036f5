/*
 * Builds the scenery meshes from simple solids and flat panels. Each public method fills a new
 * ToyKit and returns its Build result; the private helpers add shared pieces such as stands, lamps
 * and seats to the caller's kit, and only read-only colours are shared. SceneryTemplates holds
 * these methods in its table, runs one when a kind's model is first asked for, and gives the same
 * mesh to placed copies and to the icon painter. The trigger boxes there are separate numbers, so
 * a change of size or position here needs a matching change in that table.
 */
using System.Numerics;
using CarpetRails.Engine;
using static CarpetRails.Content.Scenery.ToyKit;

namespace CarpetRails.Content.Scenery;

/// <summary>
/// The models of the scenery, made like painted wooden toys: trees on turned stands with layered cones or
/// round crowns, cut stones, a station with its roof and platform, a passenger platform and a round
/// bandstand. Sizes are in track units (a straight is 4 long, a train car 1 wide); every model stands on
/// the carpet around its origin, its long side along x.
/// </summary>
internal static class SceneryModels
{
    // Painted wood and stone.
    private static readonly Color32 StandWood = Hex("#DDB47E");
    private static readonly Color32 Bark = Hex("#8A5A36");
    private static readonly Color32 DarkBark = Hex("#6E4429");
    private static readonly Color32 BeechBark = Hex("#A39584");
    private static readonly Color32 SycamoreBark = Hex("#B79D7C");
    private static readonly Color32 Stone = Hex("#A2A9B0");
    private static readonly Color32 DarkStone = Hex("#8B939C");
    private static readonly Color32 Moss = Hex("#74A94A");
    private static readonly Color32 Paving = Hex("#CFC7B8");
    private static readonly Color32 Kerb = Hex("#F2C230");
    private static readonly Color32 Cream = Hex("#F5E6C4");
    private static readonly Color32 RoofRed = Hex("#D2473B");
    private static readonly Color32 DoorGreen = Hex("#2F7D5B");
    private static readonly Color32 Glass = Hex("#6E9FD2");
    private static readonly Color32 Frame = Hex("#FFFDF6");
    private static readonly Color32 Bench = Hex("#9A5B2E");
    private static readonly Color32 Iron = Hex("#3C4656");
    private static readonly Color32 Lamp = Hex("#FFE38A");
    private static readonly Color32 Teal = Hex("#3A9FA8");

    /// <summary>The turned wooden stand a toy tree is glued on.</summary>
    private static void Stand(ToyKit k, float radius = 0.62f)
    {
        // At the default radius the top rim is 0.558 wide and the darker disc 0.372, so the disc
        // stays within the rim. Its height must equal the frustum's 0.12.
        k.Frustum(Vector3.Zero, 0.12f, radius, radius * 0.9f, 18, StandWood);
        k.Disc(new Vector3(0f, 0.12f, 0f), radius * 0.6f, 18, Shade(StandWood, 0.93f));
    }

    public static Mesh Spruce()
    {
        var k = new ToyKit();
        Stand(k);
        // The trunk starts at 0.1, just under the stand's top at 0.12, and ends at 1.0 inside the
        // lowest cone, so neither joint shows a gap.
        k.Cylinder(new Vector3(0f, 0.1f, 0f), 0.9f, 0.17f, 8, Bark);
        // Three tiers, each turned a little against the one below, dark at the bottom and fresh at the top.
        k.Cone(new Vector3(0f, 0.6f, 0f), 1.5f, 1.25f, 10, Hex("#2F7A4D"));
        // Each tier starts below the tip of the one before: the first ends at 0.6 + 1.5 = 2.1 and
        // this one begins at 1.45. The last tip is at 3.55, a little above the crown box.
        k.Cone(new Vector3(0f, 1.45f, 0f), 1.35f, 1.0f, 10, Hex("#3A8D57"), 0.3f);
        k.Cone(new Vector3(0f, 2.25f, 0f), 1.3f, 0.72f, 10, Hex("#4AA265"), 0.6f);
        return k.Build("Spruce");
    }

    public static Mesh Juniper()
    {
        var k = new ToyKit();
        Stand(k, 0.5f);
        k.Cylinder(new Vector3(0f, 0.1f, 0f), 0.55f, 0.13f, 8, Bark);
        Color32 leaf = Hex("#3E7E68");
        // A slim flame of needles, a touch fresher toward its tip.
        k.Blob(new Vector3(0f, 1.7f, 0f), new Vector3(0.62f, 1.25f, 0.62f), 8, 11, leaf, 0.08f, 4, 0.07f);
        // The tip starts at 2.7, inside the crown that ends at 1.7 + 1.25 = 2.95, and rises to
        // 3.3, the top of the crown's trigger box.
        k.Cone(new Vector3(0f, 2.7f, 0f), 0.6f, 0.28f, 7, Shade(leaf, 1.12f));
        // A few frosty berries.
        Color32 berry = Hex("#8FA8D6");
        // These centres lie close to the crown's surface: the first is 0.599 from the axis, where
        // the crown is about 0.602 wide. Reshaping the crown means moving them too, or they sink
        // in or float.
        foreach (var (x, y, z) in new[] { (0.58f, 1.4f, 0.15f), (-0.3f, 1.9f, 0.52f), (0.2f, 2.35f, -0.42f), (-0.55f, 1.2f, -0.22f), (0.36f, 2.0f, 0.45f) })
            k.Blob(new Vector3(x, y, z), new Vector3(0.08f), 3, 6, berry);
        return k.Build("Juniper");
    }

    public static Mesh Beech()
    {
        var k = new ToyKit();
        Stand(k);
        k.Cylinder(new Vector3(0f, 0.1f, 0f), 1.4f, 0.2f, 9, BeechBark);
        // The crown spans 1.15 to 3.45, so the trunk, which ends at 1.5, runs well into it. The
        // trigger box keeps slightly inside, from 1.25 to 3.4.
        k.Blob(new Vector3(0f, 2.3f, 0f), new Vector3(1.3f, 1.15f, 1.3f), 7, 13, Hex("#6DB33F"), 0.05f, 9, 0.07f);
        return k.Build("Beech");
    }

    public static Mesh Oak()
    {
        var k = new ToyKit();
        Stand(k, 0.7f);
        k.Frustum(new Vector3(0f, 0.1f, 0f), 1.4f, 0.3f, 0.22f, 9, DarkBark);
        // A broad crown of several puffs.
        Color32 leaf = Hex("#4F9A3D");
        // The main puff reaches down to 1.25, below the trunk's top at 1.5. The other four overlap
        // it, and their different shades keep them readable as separate puffs.
        k.Blob(new Vector3(0f, 2.2f, 0f), new Vector3(1.15f, 0.95f, 1.15f), 6, 12, leaf, 0.06f, 21, 0.07f);
        k.Blob(new Vector3(0.85f, 1.95f, 0.3f), new Vector3(0.8f, 0.7f, 0.8f), 5, 10, Shade(leaf, 1.06f), 0.06f, 22, 0.07f);
        k.Blob(new Vector3(-0.75f, 2.0f, -0.4f), new Vector3(0.85f, 0.7f, 0.85f), 5, 10, Shade(leaf, 0.94f), 0.06f, 23, 0.07f);
        k.Blob(new Vector3(0.1f, 2.85f, -0.1f), new Vector3(0.8f, 0.65f, 0.8f), 5, 10, Shade(leaf, 1.1f), 0.06f, 24, 0.07f);
        k.Blob(new Vector3(-0.2f, 1.9f, 0.8f), new Vector3(0.7f, 0.6f, 0.7f), 5, 10, leaf, 0.06f, 25, 0.07f);
        return k.Build("Oak");
    }

    public static Mesh Sycamore()
    {
        var k = new ToyKit();
        Stand(k);
        // The trunk ends at 2.2, just where the upper puff begins (3.05 - 0.85). The lower puffs
        // hang around that joint, down to about 1.85, so a shorter trunk would leave the upper
        // puff unsupported.
        k.Frustum(new Vector3(0f, 0.1f, 0f), 2.1f, 0.22f, 0.15f, 9, SycamoreBark);
        Color32 leaf = Hex("#9DC43F");
        k.Blob(new Vector3(0f, 3.05f, 0f), new Vector3(1.0f, 0.85f, 1.0f), 6, 11, leaf, 0.06f, 31, 0.07f);
        k.Blob(new Vector3(0.8f, 2.5f, 0.35f), new Vector3(0.75f, 0.65f, 0.75f), 5, 10, Shade(leaf, 0.93f), 0.06f, 32, 0.07f);
        k.Blob(new Vector3(-0.72f, 2.55f, -0.3f), new Vector3(0.75f, 0.65f, 0.75f), 5, 10, Shade(leaf, 1.05f), 0.06f, 33, 0.07f);
        k.Blob(new Vector3(0f, 2.45f, -0.75f), new Vector3(0.6f, 0.55f, 0.6f), 5, 10, Shade(leaf, 0.97f), 0.06f, 34, 0.07f);
        return k.Build("Sycamore");
    }

    public static Mesh Rock()
    {
        var k = new ToyKit();
        // The centre is lower than the half-height, so the stone reaches to about -0.17 and looks
        // bedded in the carpet. The icon painter skips whatever lies below the carpet.
        k.Stone(new Vector3(0f, 0.38f, 0f), new Vector3(0.8f, 0.55f, 0.62f), Stone, 3);
        k.Blob(new Vector3(0.1f, 0.86f, -0.05f), new Vector3(0.34f, 0.09f, 0.28f), 3, 8, Moss, 0.1f, 6);
        return k.Build("Rock");
    }

    public static Mesh Boulder()
    {
        var k = new ToyKit();
        k.Stone(new Vector3(-0.2f, 0.6f, 0f), new Vector3(1.1f, 0.85f, 0.95f), DarkStone, 11);
        k.Stone(new Vector3(0.95f, 0.26f, 0.55f), new Vector3(0.45f, 0.34f, 0.4f), Stone, 5);
        // The moss is centred just under the stone's top, 0.6 + 0.85 = 1.45, so only a thin cap of
        // it rises above. Moving the stone means moving the moss.
        k.Blob(new Vector3(-0.1f, 1.38f, -0.1f), new Vector3(0.5f, 0.11f, 0.4f), 3, 9, Moss, 0.12f, 8);
        // A tuft of grass at its foot.
        Color32 grass = Hex("#5EA545");
        // The tuples hold x, z and blade height; the blades start at carpet level.
        foreach (var (x, z, h) in new[] { (0.3f, -0.95f, 0.42f), (0.45f, -0.85f, 0.32f), (0.15f, -0.88f, 0.3f) })
            k.Cone(new Vector3(x, 0f, z), h, 0.09f, 5, grass);
        return k.Build("Boulder");
    }

    /// <summary>Platform in front (toward -z), the station house behind it under a red roof that shelters the platform.</summary>
    public static Mesh Station()
    {
        var k = new ToyKit();
        // Plinth, posts, lamps and seats are measured from the deck, but the wall tops, windows
        // and roof use fixed heights. Raising the deck alone therefore squeezes the house instead
        // of lifting it.
        const float deck = 0.35f;
        // The platform along the whole front, with a painted kerb at its edge.
        k.Box(new Vector3(-3.6f, 0f, -2.2f), new Vector3(3.6f, deck, 2.1f), Paving);
        // A panel takes its four corners in order around the rim, then the direction it faces.
        k.Panel(new Vector3(-3.6f, deck, -2.2f), new Vector3(3.6f, deck, -2.2f), new Vector3(3.6f, deck, -1.95f), new Vector3(-3.6f, deck, -1.95f), Vector3.UnitY, Kerb);

        // The house: a darker plinth, cream walls.
        k.Box(new Vector3(-2.6f, deck, -0.7f), new Vector3(2.6f, deck + 0.25f, 2.0f), Shade(Cream, 0.8f));
        // The walls stand 0.1 inside the plinth on all four sides, which leaves a ledge around
        // their foot.
        k.Box(new Vector3(-2.5f, deck + 0.25f, -0.6f), new Vector3(2.5f, 2.6f, 1.9f), Cream);
        // Door, sign and windows on the front; two windows at the back.
        FrontWindow(k, -0.45f, 0.45f, deck + 0.25f, 1.85f, -0.6f, DoorGreen);
        // The sign starts at 1.98, just above the door frame's top at 1.85 + 0.07 = 1.92.
        k.Panel(new Vector3(-1.15f, 1.98f, -0.6f), new Vector3(1.15f, 1.98f, -0.6f), new Vector3(1.15f, 2.4f, -0.6f), new Vector3(-1.15f, 2.4f, -0.6f), -Vector3.UnitZ, Kerb);
        // The frames come within 0.01 of the sign: 1.65 - 0.42 - 0.07 = 1.16 against its end at
        // 1.15. They overlap it in height, so wider windows would run into it.
        foreach (float x in new[] { -1.65f, 1.65f }) FrontWindow(k, x - 0.42f, x + 0.42f, 1.05f, 1.95f, -0.6f, Glass);
        foreach (float x in new[] { -1.2f, 1.2f })
            k.Panel(new Vector3(x - 0.4f, 1.05f, 1.9f), new Vector3(x + 0.4f, 1.05f, 1.9f), new Vector3(x + 0.4f, 1.9f, 1.9f), new Vector3(x - 0.4f, 1.9f, 1.9f), Vector3.UnitZ, Glass);
        foreach (float x in new[] { -2.5f, 2.5f })
        {
            // The sign of x gives the outward direction: -1 for the left wall, +1 for the right.
            Vector3 side = new(MathF.Sign(x), 0f, 0f);
            k.Panel(new Vector3(x, 1.05f, 0.3f), new Vector3(x, 1.05f, 1.1f), new Vector3(x, 1.9f, 1.1f), new Vector3(x, 1.9f, 0.3f), side, Glass);
        }

        // The roof reaches out over the platform; a brick chimney stands on its back slope.
        k.Gable(new Vector3(-2.9f, 2.6f, -1.35f), new Vector3(2.9f, 2.6f, 2.3f), 3.75f, RoofRed, Cream);
        // The chimney's foot at 3.0 is below the roof, which has fallen to about 3.14 at the
        // chimney's back edge, so no gap opens under it.
        k.Box(new Vector3(1.3f, 3.0f, 1.0f), new Vector3(1.75f, 4.05f, 1.45f), Hex("#A8472F"));
        k.Box(new Vector3(1.24f, 4.05f, 0.94f), new Vector3(1.81f, 4.2f, 1.51f), Iron);
        // The posts end at 2.62, slightly above the eaves at 2.6, so they meet the roof.
        foreach (float x in new[] { -2.7f, 2.7f })
            k.Box(new Vector3(x - 0.07f, deck, -1.27f), new Vector3(x + 0.07f, 2.62f, -1.13f), Frame);

        Lantern(k, new Vector3(-3.2f, deck, -1.75f));
        Lantern(k, new Vector3(3.2f, deck, -1.75f));
        // The seats span 1.1 to 2.3 on either side, which keeps the way to the door free.
        Seat(k, new Vector3(-1.7f, deck, -1.35f));
        Seat(k, new Vector3(1.7f, deck, -1.35f));
        return k.Build("Train station");
    }

    /// <summary>A long platform with a sheltered bench, lamps and kerbs on both sides, to stand between two tracks.</summary>
    public static Mesh PassengerPlatform()
    {
        var k = new ToyKit();
        const float deck = 0.35f;
        k.Box(new Vector3(-3f, 0f, -0.85f), new Vector3(3f, deck, 0.85f), Paving);
        // Here z is the strip's lower edge; 0.62 + 0.23 = 0.85 puts the second kerb flush with the
        // platform's far side.
        foreach (float z in new[] { -0.85f, 0.62f })
            k.Panel(new Vector3(-3f, deck, z), new Vector3(3f, deck, z), new Vector3(3f, deck, z + 0.23f), new Vector3(-3f, deck, z + 0.23f), Vector3.UnitY, Kerb);
        foreach (float x in new[] { -1.5f, 1.5f })
            k.Cylinder(new Vector3(x, deck, 0f), 1.9f, 0.07f, 8, Iron);
        // The eaves start exactly where the posts end, at deck + 1.9. The ridge is given as a
        // height above the carpet, not above the eaves, so it must include the deck.
        k.Gable(new Vector3(-2.1f, deck + 1.9f, -0.95f), new Vector3(2.1f, deck + 1.9f, 0.95f), deck + 2.3f, Teal, Frame);
        Seat(k, new Vector3(0f, deck, 0.05f));
        Lantern(k, new Vector3(-2.65f, deck, 0f));
        Lantern(k, new Vector3(2.65f, deck, 0f));
        return k.Build("Passenger platform");
    }

    /// <summary>A round wooden stage with a striped canopy on slim posts.</summary>
    public static Mesh RoundPlatform()
    {
        var k = new ToyKit();
        const float deck = 0.32f;
        k.Frustum(Vector3.Zero, deck, 1.75f, 1.7f, 20, RoofRed);
        // The band is slightly wider than the stage's side, so it stands out as a trim ring.
        k.Frustum(new Vector3(0f, 0.1f, 0f), 0.08f, 1.77f, 1.77f, 20, Frame);
        k.Disc(new Vector3(0f, deck, 0f), 1.62f, 20, Hex("#F0DDB8"));
        // The lift of 0.005 keeps this disc in front of the larger one. At equal depth the icon
        // painter keeps what was drawn first, which would hide it.
        k.Disc(new Vector3(0f, deck + 0.005f, 0f), 0.7f, 20, Hex("#E3C895"));
        for (int i = 0; i < 6; i++)
        {
            // Six posts 60° apart, starting at 30°: the first stands at about x = 1.21, z = 0.7.
            float a = MathF.Tau * i / 6f + MathF.PI / 6f;
            k.Cylinder(new Vector3(MathF.Cos(a) * 1.4f, deck, MathF.Sin(a) * 1.4f), 1.7f, 0.06f, 6, Frame);
        }
        // Rim and canopy stack on the posts: these end at deck + 1.7, the rim adds 0.12, and the
        // cone begins at deck + 1.82.
        k.Frustum(new Vector3(0f, deck + 1.7f, 0f), 0.12f, 1.85f, 1.85f, 12, Teal);
        k.Cone(new Vector3(0f, deck + 1.82f, 0f), 0.85f, 1.85f, 12, Frame, 0f, RoofRed);
        // The pole starts 0.07 below the canopy's tip at deck + 2.67. The flag begins at x = 0.02,
        // inside the pole's 0.03 radius, so the two stay joined.
        k.Cylinder(new Vector3(0f, deck + 2.6f, 0f), 0.45f, 0.03f, 5, Iron);
        k.Box(new Vector3(0.02f, deck + 2.78f, -0.02f), new Vector3(0.42f, deck + 3.02f, 0.02f), Kerb);
        return k.Build("Round platform");
    }

    /// <summary>
    /// Serves walls that face -z only. The pane lies 0.012 in front of its frame so that it wins
    /// the depth test, and the frame reaches 0.07 beyond the given bounds, which callers must leave
    /// free.
    /// </summary>
    private static void FrontWindow(ToyKit k, float x0, float x1, float y0, float y1, float z, Color32 fill)
    {
        const float f = 0.07f;
        k.Panel(new Vector3(x0 - f, y0 - f, z), new Vector3(x1 + f, y0 - f, z), new Vector3(x1 + f, y1 + f, z), new Vector3(x0 - f, y1 + f, z), -Vector3.UnitZ, Frame);
        k.Panel(new Vector3(x0, y0, z - 0.012f), new Vector3(x1, y0, z - 0.012f), new Vector3(x1, y1, z - 0.012f), new Vector3(x0, y1, z - 0.012f), -Vector3.UnitZ, fill);
    }

    /// <summary>
    /// The pole runs 0.05 into the lamp, and the cap begins at the lamp's top, 1.78 above the foot.
    /// </summary>
    private static void Lantern(ToyKit k, Vector3 foot)
    {
        k.Cylinder(foot, 1.55f, 0.05f, 6, Iron);
        k.Box(foot + new Vector3(-0.13f, 1.5f, -0.13f), foot + new Vector3(0.13f, 1.78f, 0.13f), Lamp);
        k.Cone(foot + new Vector3(0f, 1.78f, 0f), 0.16f, 0.19f, 6, Iron);
    }

    /// <summary>
    /// The foot is the middle of the bench at floor level. The backrest is on the +z side, so the
    /// bench faces -z; offsets are simply added, so it cannot be turned.
    /// </summary>
    private static void Seat(ToyKit k, Vector3 foot)
    {
        foreach (float x in new[] { -0.45f, 0.45f })
            k.Box(foot + new Vector3(x - 0.05f, 0f, -0.18f), foot + new Vector3(x + 0.05f, 0.32f, 0.18f), Iron);
        k.Box(foot + new Vector3(-0.6f, 0.32f, -0.2f), foot + new Vector3(0.6f, 0.4f, 0.2f), Bench);
        k.Box(foot + new Vector3(-0.6f, 0.4f, 0.14f), foot + new Vector3(0.6f, 0.72f, 0.2f), Bench);
    }
}
