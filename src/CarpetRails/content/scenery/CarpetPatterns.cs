/*
 * Paints the four rug pictures in pixel space and hands each out as a texture. For looks up a Lazy
 * in Cache, whose factory gives LazyPictures a size, a name and a painter to call later. Painting
 * may happen on a background thread, so a painter draws into its own RugPainter and only reads the
 * static tables. Each one lays a ground with Fill, draws shapes over it and ends with weave and
 * borders; later strokes cover earlier ones, so call order is part of the picture. Scattered
 * details come from Hash with fixed seeds.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using static CarpetRails.Content.Scenery.RugPainter;

namespace CarpetRails.Content.Scenery;

/// <summary>
/// The pictures woven into the four carpets: a foam puzzle mat, a plain rug, a lion and a panda. Each is
/// drawn once per run and shared by every copy of its carpet.
/// </summary>
public static class CarpetPatterns
{
    /// <summary>Pixels per world unit of carpet.</summary>
    public const int PixelsPerUnit = 20;

    /// <summary>
    /// Lazy runs its factory once even when several threads ask together, so copies of a carpet
    /// share one texture. The lambdas also delay reading Edge and PuzzleColours, which are
    /// initialised further down and would still be null if a painter ran here.
    /// </summary>
    private static readonly Dictionary<PlaygroundType, Lazy<Texture2D>> Cache = new()
    {
        [PlaygroundType.PuzzleCarpet] = new(() => Painted("Puzzle carpet", Puzzle)),
        [PlaygroundType.CarpetDull] = new(() => Painted("Plain carpet", Plain)),
        [PlaygroundType.Lion] = new(() => Painted("Lion carpet", Lion)),
        [PlaygroundType.Panda] = new(() => Painted("Panda carpet", Panda)),
    };

    // A carpet that is made but not yet seen (the chooser's previews at the entrance) waits for its pattern
    // until it is first drawn, which a background thread meanwhile gets ahead of.
    private static Texture2D Painted(string name, Func<RugPainter> paint) => UI.LazyPictures.Of(W, H, name, () => paint().ToTexture(name));

    /// <summary>
    /// Throws KeyNotFoundException for a type without an entry; a new carpet needs one in Cache, in
    /// Edge and in CarpetTemplates.Names.
    /// </summary>
    public static Texture2D For(PlaygroundType type) => Cache[type].Value;

    /// <summary>The colour of each carpet's woven edge band, which its sides share.</summary>
    public static readonly IReadOnlyDictionary<PlaygroundType, string> Edge = new Dictionary<PlaygroundType, string>
    {
        [PlaygroundType.PuzzleCarpet] = "#2C3E7A",
        [PlaygroundType.CarpetDull] = "#4D7D98",
        [PlaygroundType.Lion] = "#E3792B",
        [PlaygroundType.Panda] = "#3F7F3A",
    };

    /// <summary>
    /// 56 units at 20 pixels each give 1120 pixels, and the depth of 40 gives 800. The painters mix
    /// sizes taken from W and H with plain pixel numbers such as border widths, and those do not
    /// follow a change of PixelsPerUnit.
    /// </summary>
    private static int W => (int)(CarpetTemplates.Width * PixelsPerUnit);
    private static int H => (int)(CarpetTemplates.Depth * PixelsPerUnit);

    // ------------------------------------------------------------------ puzzle mat

    private static readonly Vector3[] PuzzleColours =
    {
        Rgb("#E94B3C"), Rgb("#F39C32"), Rgb("#F7D038"), Rgb("#6BBF59"), Rgb("#3D9BE9"), Rgb("#9B6BD3"), Rgb("#F27BAF"),
    };

    /// <summary>
    /// Seven by five matches the shape of the rug, so square pieces fill it exactly: 1120 / 7 and
    /// 800 / 5 are both 160 pixels.
    /// </summary>
    private const int PuzzleColumns = 7;
    private const int PuzzleRows = 5;

    /// <summary>
    /// Works in two passes: the owner of each grid point is stored first, then colours are found by
    /// comparing a point's owner with those around it. The comparison looks in all directions, so
    /// the grid must be complete before Fill starts.
    /// </summary>
    private static RugPainter Puzzle()
    {
        var r = new RugPainter(W, H);
        // The smaller fit keeps the pieces square, and origin centres the block if the other
        // direction has pixels left over; at 1120 × 800 it is (0, 0).
        float cell = MathF.Min(W / (float)PuzzleColumns, H / (float)PuzzleRows);
        Vector2 origin = new((W - cell * PuzzleColumns) * 0.5f, (H - cell * PuzzleRows) * 0.5f);
        // Which piece holds each point of a half-pixel grid, worked out once; four of those points make a pixel.
        int gw = W * 2, gh = H * 2;
        var owner = new int[gw * gh];
        // Each row writes only its own slice of owner, so the rows need no lock, and Parallel.For
        // returns only when all of them are done.
        Parallel.For(0, gh, y =>
        {
            for (int x = 0; x < gw; x++)
            {
                (int i, int j) = PuzzlePiece((new Vector2((x + 0.5f) / 2f, (y + 0.5f) / 2f) - origin) / cell);
                // Packs column and row into one number that Sample can take apart again: piece (2,
                // 3) is stored as 13, and 13 / 5 = 2, 13 % 5 = 3.
                owner[y * gw + x] = i * PuzzleRows + j;
            }
        });
        // Clamping makes a look past the rim return the piece at the rim, so no seam or bevel is
        // drawn along the outside of the mat.
        int At(int x, int y) => owner[Math.Clamp(y, 0, gh - 1) * gw + Math.Clamp(x, 0, gw - 1)];

        Vector3 Sample(int x, int y)
        {
            int piece = At(x, y);
            // A step sideways moves the index by 1 and a step up by 3, neither a multiple of 7, so
            // pieces that share an edge differ in colour: (2, 3) takes 11 % 7 = 4 and its right
            // neighbour 5.
            Vector3 c = PuzzleColours[(piece / PuzzleRows + 3 * (piece % PuzzleRows)) % 7];
            // A dark seam where two pieces meet, and a soft bevel just inside it, as on a foam mat.
            if (At(x + 4, y) != piece || At(x - 4, y) != piece || At(x, y + 4) != piece || At(x, y - 4) != piece) return c * 0.55f;
            // Offsets count half pixels: the seam test above looks 2 pixels out and this one 6,
            // which leaves a bevel about 4 pixels wide on either side of a seam.
            bool bevel = At(x + 12, y) != piece || At(x - 12, y) != piece || At(x, y + 12) != piece || At(x, y - 12) != piece;
            return bevel ? Vector3.Lerp(c, Vector3.One, 0.18f) : c;
        }

        r.Fill(p =>
        {
            // The cast binds before the doubling, so x is even and the four samples are the
            // quarters of one pixel: p.X = 10.5 gives 20 and 21. Their average smooths the round
            // outlines of the tabs.
            int x = (int)p.X * 2, y = (int)p.Y * 2;
            return (Sample(x, y) + Sample(x + 1, y) + Sample(x, y + 1) + Sample(x + 1, y + 1)) * 0.25f;
        });

        // A pale picture on every piece, like the cut-outs of a foam mat.
        for (int i = 0; i < PuzzleColumns; i++)
            for (int j = 0; j < PuzzleRows; j++)
            {
                Vector2 c = origin + new Vector2(i + 0.5f, j + 0.5f) * cell;
                // The same index as in Sample, so each picture is a paler tint of its own piece.
                Vector3 pale = Vector3.Lerp(PuzzleColours[((i + 3 * j) % 7 + 7) % 7], Vector3.One, 0.55f);
                // The star's tips reach 0.2 of a cell from the centre, which keeps them clear of a
                // neighbour's tab: that comes in 0.13 + 0.155 = 0.285 from the edge, to 0.215 from
                // the centre.
                switch ((int)(Hash(i, j, 7) * 4f))
                {
                    case 0: r.Circle(c, cell * 0.16f, pale); break;
                    case 1: Star(r, c, cell * 0.2f, pale); break;
                    case 2: Heart(r, c, cell * 0.16f, pale); break;
                    default: r.RoundRect(c, new Vector2(cell * 0.14f), cell * 0.04f, pale); break;
                }
            }

        return Bound(r, 0.035f, 1, Rgb(Edge[PlaygroundType.PuzzleCarpet]));
    }

    /// <summary>Woven through, then edged with a wide band and a cream piping inside it.</summary>
    private static RugPainter Bound(RugPainter r, float weave, int seed, Vector3 edge)
    {
        // The borders go over the woven picture, and the cream line after the band that would
        // otherwise cover it. At 20 pixels per unit, 30 pixels equal CarpetTemplates.Margin.
        r.Weave(weave, seed);
        r.Border(0f, 30f, edge);
        r.Border(12f, 4f, Rgb("#FFF4DC"), 0.9f);
        return r;
    }

    /// <summary>Which piece holds a point given in cells: its own square, unless a neighbour's tab reaches into it.</summary>
    private static (int, int) PuzzlePiece(Vector2 q)
    {
        // Points outside the block go to the nearest outer piece, so the result is a valid piece
        // for any q.
        int i = Math.Clamp((int)MathF.Floor(q.X), 0, PuzzleColumns - 1);
        int j = Math.Clamp((int)MathF.Floor(q.Y), 0, PuzzleRows - 1);
        // A tab is a circle centred 0.13 of a cell beyond the shared edge. Its radius is larger
        // than that, so it still crosses the edge and joins its piece through a neck about 0.17
        // wide; with reach above radius the tab would float free.
        const float reach = 0.13f, radius = 0.155f;
        bool In(float cx, float cy) => Vector2.Distance(q, new Vector2(cx, cy)) < radius;
        // For example, q = (2.1, 1.5) lies in square (2, 1). If TabRight(1, 1) holds, the circle
        // at (2.13, 1.5) contains it and the point belongs to (1, 1).
        if (i > 0 && TabRight(i - 1, j) && In(i + reach, j + 0.5f)) return (i - 1, j);
        if (i < PuzzleColumns - 1 && !TabRight(i, j) && In(i + 1 - reach, j + 0.5f)) return (i + 1, j);
        if (j > 0 && TabUp(i, j - 1) && In(i + 0.5f, j + reach)) return (i, j - 1);
        if (j < PuzzleRows - 1 && !TabUp(i, j) && In(i + 0.5f, j + 1 - reach)) return (i, j + 1);
        return (i, j);
    }

    /// <summary>
    /// The left piece of an edge decides for both sides: true sends its tab right, false lets the
    /// right neighbour's tab come left, so each inner edge carries exactly one. TabUp does the same
    /// between rows, with its own seed.
    /// </summary>
    private static bool TabRight(int i, int j) => Hash(i, j, 11) > 0.5f;
    private static bool TabUp(int i, int j) => Hash(i, j, 13) > 0.5f;

    /// <summary>
    /// Five triangles point outwards at steps of 72°. Their base corners lie 0.63 radians, about
    /// 36°, to each side of the tip, so neighbouring triangles meet in the notches.
    /// </summary>
    private static void Star(RugPainter r, Vector2 c, float size, Vector3 colour)
    {
        for (int k = 0; k < 5; k++)
        {
            float a = MathF.PI / 2f + k * 2f * MathF.PI / 5f;
            Vector2 tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * size;
            Vector2 l = c + new Vector2(MathF.Cos(a + 0.63f), MathF.Sin(a + 0.63f)) * size * 0.4f;
            Vector2 rr = c + new Vector2(MathF.Cos(a - 0.63f), MathF.Sin(a - 0.63f)) * size * 0.4f;
            r.Triangle(tip, l, rr, colour);
        }
        // Fills the middle that the triangles leave open, reaching just past the notches at 0.4 of
        // the size.
        r.Circle(c, size * 0.42f, colour);
    }

    /// <summary>
    /// The lobes overlap in the middle because their radius, 0.55, exceeds their sideways offset of
    /// 0.5; the triangle closes the shape to a point below them.
    /// </summary>
    private static void Heart(RugPainter r, Vector2 c, float size, Vector3 colour)
    {
        r.Circle(c + new Vector2(-size * 0.5f, size * 0.25f), size * 0.55f, colour);
        r.Circle(c + new Vector2(size * 0.5f, size * 0.25f), size * 0.55f, colour);
        r.Triangle(c + new Vector2(-size * 1.03f, size * 0.05f), c + new Vector2(size * 1.03f, size * 0.05f), c + new Vector2(0, -size * 1.1f), colour);
    }

    // ------------------------------------------------------------------ plain rug

    private static RugPainter Plain()
    {
        var r = new RugPainter(W, H);
        Vector3 calm = Rgb("#8FBCD0"), deep = Rgb(Edge[PlaygroundType.CarpetDull]);
        // Noise varies the base colour between 0.94 and 1.04 of itself, and dividing by 90 spreads
        // each noise cell over 90 pixels, or 4.5 units.
        r.Fill(p => calm * (0.94f + 0.1f * SmoothNoise(p / 90f, 3)));
        r.Weave(0.05f, 2);
        r.Border(0f, 34f, deep);
        r.Border(40f, 5f, deep, 0.8f);
        r.Border(15f, 3f, Rgb("#F1EBD8"), 0.85f);
        return r;
    }

    /// <summary>Soft value noise in 0..1, for the mottled look of cloth.</summary>
    private static float SmoothNoise(Vector2 p, int seed)
    {
        int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
        float fx = p.X - x, fy = p.Y - y;
        // Flattens the blend at both ends of a cell so that no creases show where cells meet: 0.25
        // becomes about 0.16, while 0.5 stays 0.5.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x, y, seed), b = Hash(x + 1, y, seed), c = Hash(x, y + 1, seed), d = Hash(x + 1, y + 1, seed);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, fx), Mathf.LerpUnclamped(c, d, fx), fy);
    }

    // ------------------------------------------------------------------ lion

    private static RugPainter Lion()
    {
        var r = new RugPainter(W, H);
        var centre = new Vector2(W, H) * 0.5f;
        Vector3 grass = Rgb("#A6D46F"), ray = Rgb("#C9E58A");
        // A sunburst behind the lion.
        r.Fill(p =>
        {
            Vector2 d = p - centre;
            // Splits the circle into 24 wedges of 15°. Atan2 gives -12 to 12 here, and adding 24
            // below keeps the number positive: a direction of 20° gives 1.33, then 25, which is
            // odd and so grass.
            float wedge = MathF.Atan2(d.Y, d.X) / (MathF.PI * 2f) * 24f;
            bool light = ((int)MathF.Floor(wedge + 24f) & 1) == 0;
            Vector3 c = light ? ray : grass;
            return c * (0.95f + 0.08f * SmoothNoise(p / 70f, 4));
        });
        Paws(r, Rgb("#6F9A45"), 0.45f, centre, H * 0.42f, 5);

        float R = H * 0.3f;
        // Maps face units to pixels: the origin is the middle of the face, 1 is R, and positive y
        // points towards the ears.
        Vector2 At(float x, float y) => centre + new Vector2(x, y) * R;
        Vector3 mane = Rgb("#E0892E"), maneDark = Rgb("#B9621C"), face = Rgb("#F7CB5E"), cream = Rgb("#FFF2D2"),
            brown = Rgb("#6B3F22"), pink = Rgb("#F29A9A");
        // Tufts of radius 0.34 sit on a circle of 1.02, and the mane disc drawn next hides their
        // inner parts, leaving a scalloped dark rim.
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.PI * 2f / 16f;
            r.Circle(At(MathF.Cos(a) * 1.02f, MathF.Sin(a) * 1.02f), R * 0.34f, maneDark);
        }
        r.Circle(centre, R * 1.04f, mane);
        for (int k = 0; k < 16; k++)
        {
            // The half step puts each stroke between two tufts.
            float a = (k + 0.5f) * MathF.PI * 2f / 16f;
            r.Line(At(MathF.Cos(a) * 0.8f, MathF.Sin(a) * 0.8f), At(MathF.Cos(a) * 1.05f, MathF.Sin(a) * 1.05f), R * 0.05f, maneDark, 0.6f);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            r.Circle(At(s * 0.55f, 0.6f), R * 0.22f, face);
            r.Circle(At(s * 0.55f, 0.6f), R * 0.12f, pink);
        }
        // Drawn after the ears, so that it covers their lower parts.
        r.Circle(centre, R * 0.74f, face);
        foreach (float s in new[] { -1f, 1f })
        {
            r.Circle(At(s * 0.46f, -0.14f), R * 0.12f, pink, 0.55f);
            r.Circle(At(s * 0.16f, -0.26f), R * 0.22f, cream);
            r.Circle(At(s * 0.28f, 0.18f), R * 0.13f, Vector3.One);
            r.Circle(At(s * 0.28f, 0.2f), R * 0.08f, Rgb("#2A1A10"));
            r.Circle(At(s * 0.26f, 0.24f), R * 0.028f, Vector3.One);
            for (int k = 0; k < 3; k++) r.Circle(At(s * (0.12f + 0.09f * k), -0.24f - 0.04f * (k % 2)), R * 0.02f, brown);
        }
        r.Circle(At(0f, -0.48f), R * 0.14f, cream);
        r.Triangle(At(-0.14f, -0.02f), At(0.14f, -0.02f), At(0f, -0.17f), brown);
        r.Circle(At(0f, -0.05f), R * 0.07f, brown);
        r.Line(At(0f, -0.15f), At(0f, -0.27f), R * 0.035f, brown);
        Smile(r, At(0f, -0.27f), R, brown);

        return Bound(r, 0.04f, 3, Rgb(Edge[PlaygroundType.Lion]));
    }

    /// <summary>A cat's smile: two small upturned curves meeting under the nose.</summary>
    private static void Smile(RugPainter r, Vector2 under, float size, Vector3 colour)
    {
        // The centres lie one radius to each side of the given point, so both arcs end exactly
        // there.
        float radius = size * 0.1f;
        r.Arc(under + new Vector2(-radius, 0f), radius, 180f, 360f, size * 0.035f, colour);
        r.Arc(under + new Vector2(radius, 0f), radius, 180f, 360f, size * 0.035f, colour);
    }

    /// <summary>Paw prints scattered round the middle picture, never under it.</summary>
    private static void Paws(RugPainter r, Vector3 colour, float opacity, Vector2 keepClear, float clearRadius, int seed)
    {
        int placed = 0;
        // The cap of 200 tries ends the loop even if few places are free. A rejected try still
        // advances k, which gives the next one a new position.
        for (int k = 0; k < 200 && placed < 14; k++)
        {
            var p = new Vector2(60 + Hash(k, 0, seed) * (r.Width - 120), 60 + Hash(k, 1, seed) * (r.Height - 120));
            if (Vector2.Distance(p, keepClear) < clearRadius) continue;
            float s = 22f + 8f * Hash(k, 2, seed);
            r.Ellipse(p, s, s * 0.8f, 0, colour, opacity);
            for (int t = 0; t < 4; t++)
            {
                // Toes fan out at 50°, 77°, 104° and 131°, nearly even about 90°. At the largest s
                // of 30 they reach about 51 pixels from p, inside the 60 kept free at the sides.
                float a = (50f + t * 27f) * Mathf.Deg2Rad;
                r.Circle(p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 1.35f, s * 0.36f, colour, opacity);
            }
            placed++;
        }
    }

    // ------------------------------------------------------------------ panda

    private static RugPainter Panda()
    {
        var r = new RugPainter(W, H);
        var centre = new Vector2(W, H) * 0.5f;
        Vector3 mint = Rgb("#B4DFA0"), stalk = Rgb("#6FB04F"), stalkDark = Rgb("#4E8C38"), leaf = Rgb("#82C15E");
        r.Fill(p => mint * (0.95f + 0.08f * SmoothNoise(p / 80f, 5)));
        // Bamboo along both sides.
        foreach (float x in new[] { 110f, 190f, W - 190f, W - 110f })
        {
            r.RoundRect(new Vector2(x, H * 0.5f), new Vector2(14f, H * 0.5f - 30f), 12f, stalk);
            // Hashing x starts the joints of each stalk at a height of its own, between 90 and
            // 150.
            for (float y = 90f + Hash((int)x, 0, 6) * 60f; y < H - 60f; y += 120f)
            {
                r.Line(new Vector2(x - 15f, y), new Vector2(x + 15f, y), 6f, stalkDark);
                float side = Hash((int)x, (int)y, 8) > 0.5f ? 1f : -1f;
                r.Ellipse(new Vector2(x + side * 44f, y + 18f), 36f, 11f, side * 30f, leaf);
            }
        }
        for (int k = 0; k < 26; k++)
        {
            var p = new Vector2(260 + Hash(k, 3, 9) * (W - 520), 50 + Hash(k, 4, 9) * (H - 100));
            // A leaf too near the panda is dropped and not tried again, so fewer than 26 may
            // appear.
            if (Vector2.Distance(p, centre) < H * 0.4f) continue;
            r.Ellipse(p, 20f, 7f, Hash(k, 5, 9) * 180f, leaf, 0.7f);
        }

        float R = H * 0.28f;
        Vector2 At(float x, float y) => centre + new Vector2(x, y) * R;
        Vector3 black = Rgb("#26262B"), white = Rgb("#FBFAF4"), pink = Rgb("#F4A3B4");
        foreach (float s in new[] { -1f, 1f }) r.Circle(At(s * 0.74f, 0.72f), R * 0.32f, black);
        // The slightly smaller white ellipse on top leaves a black outline of 0.03 R, about 7
        // pixels.
        r.Ellipse(centre, R * 1.03f, R * 0.91f, 0f, black);
        r.Ellipse(centre, R * 1.0f, R * 0.88f, 0f, white);
        foreach (float s in new[] { -1f, 1f })
        {
            r.Ellipse(At(s * 0.36f, 0.06f), R * 0.2f, R * 0.3f, s * 35f, black);
            r.Circle(At(s * 0.33f, 0.12f), R * 0.1f, white);
            r.Circle(At(s * 0.32f, 0.12f), R * 0.06f, black);
            r.Circle(At(s * 0.3f, 0.16f), R * 0.022f, white);
            r.Circle(At(s * 0.6f, -0.4f), R * 0.12f, pink, 0.7f);
        }
        r.Ellipse(At(0f, -0.2f), R * 0.13f, R * 0.08f, 0f, black);
        r.Line(At(0f, -0.26f), At(0f, -0.34f), R * 0.035f, black);
        Smile(r, At(0f, -0.34f), R, black);

        return Bound(r, 0.04f, 4, Rgb(Edge[PlaygroundType.Panda]));
    }
}
