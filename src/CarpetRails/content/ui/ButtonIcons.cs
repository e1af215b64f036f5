/*
 * Hands out one shared sprite per button icon and holds the recipe for painting it. For looks the
 * icon up in a locked cache and, on a miss, wraps a lazy picture whose painter calls Draw; that
 * may run later on a thread-pool thread, so Draw works on its own new IconPainter and touches no
 * shared state. Draw composes shapes in a unit square with y pointing up. The order of its steps
 * matters: a cut erases only what was added before it, and a later add can fill the hole again.
 */
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using static CarpetRails.Content.UI.IconPainter;

namespace CarpetRails.Content.UI;

/// <summary>The faces of the game-screen buttons.</summary>
public enum GameIcon
{
    /// <summary>
    /// A new value needs a case in Draw as well; without one the painter comes back empty and the
    /// icon is fully transparent.
    /// </summary>
    Delete, Rotate, Flip, Join, Move, ChangeWay, Play, Stop, Pause, Speed, Cameras, Reset, Save,
    Menu, Restart, Quit, SoundOn, SoundOff, MusicOn, MusicOff, LevelEditor, HideBar, ShowBar, Rails, Scenery, Trains,
    Undo, Redo, Cab,
}

/// <summary>
/// Every game-screen icon, drawn in white into a 128 × 128 picture once per run, so that the button's
/// image tints it. Shapes are chunky and rounded, toy-like, and read at 40 pixels.
/// </summary>
public static class ButtonIcons
{
    private static readonly Dictionary<GameIcon, Sprite> Cache = new();
    private static readonly object Gate = new();

    public static Sprite For(GameIcon icon)
    {
        // The lock makes lookup and insert one step, so two threads asking for the same icon get
        // the same sprite.
        lock (Gate)
        {
            if (!Cache.TryGetValue(icon, out Sprite s))
                Cache[icon] = s = new Sprite(LazyPictures.Square(IconPainter.Size, "Icon_" + icon, () => Draw(icon).ToTexture("Icon_" + icon)), name: "Icon " + icon);
            return s;
        }
    }

    private const float W = 0.1f; // stroke width

    private static IconPainter Draw(GameIcon icon)
    {
        var p = new IconPainter();
        switch (icon)
        {
            case GameIcon.Delete:
                // A bin: lid with a handle, a tapered body with three grooves.
                p.Add(Box(0.5f, 0.76f, 0.32f, 0.045f, 0.04f)).Add(Box(0.5f, 0.83f, 0.09f, 0.05f, 0.03f));
                p.Add(Triangle(0.24f, 0.68f, 0.76f, 0.68f, 0.5f, 0.68f));
                p.Add(Box(0.5f, 0.42f, 0.22f, 0.24f, 0.06f));
                // The grooves are cut after the body is added; at half-height 0.16 against the
                // body's 0.24 they stop 0.08 short of its top and bottom.
                p.Cut(Box(0.4f, 0.42f, 0.025f, 0.16f, 0.02f)).Cut(Box(0.5f, 0.42f, 0.025f, 0.16f, 0.02f)).Cut(Box(0.6f, 0.42f, 0.025f, 0.16f, 0.02f));
                break;
            case GameIcon.Undo:
                // A half circle that comes back down on the left: a step back.
                p.Add(Arc(0.55f, 0.42f, 0.25f, W, 0f, 180f)).Add(Line(0.8f, 0.42f, 0.8f, 0.3f, W)).Add(ArrowHead(0.3f, 0.3f, 270f, 0.2f, 0.13f));
                break;
            case GameIcon.Redo:
                // Undo mirrored about x = 0.5: 0.55 becomes 0.45, 0.8 becomes 0.2 and the head's
                // 0.3 becomes 0.7.
                p.Add(Arc(0.45f, 0.42f, 0.25f, W, 0f, 180f)).Add(Line(0.2f, 0.42f, 0.2f, 0.3f, W)).Add(ArrowHead(0.7f, 0.3f, 270f, 0.2f, 0.13f));
                break;
            case GameIcon.Rotate:
                // The end angle is written as 400, not 40, because Arc sweeps by the difference:
                // 400 - 110 = 290 degrees, leaving a 70 degree gap for the head. With 40 the span
                // would be negative and only the two end dots would be drawn.
                p.Add(Arc(0.5f, 0.5f, 0.28f, W, 110f, 400f)).Add(ArrowHead(0.4f, 0.8f, 180f, 0.2f, 0.13f));
                break;
            case GameIcon.Flip:
                // Two mirrored halves across a dashed axis.
                p.Add(Triangle(0.42f, 0.2f, 0.42f, 0.8f, 0.12f, 0.2f));
                // The cut hollows the right half only, so the two halves read as the piece and its
                // mirror image.
                p.Add(Triangle(0.58f, 0.2f, 0.58f, 0.8f, 0.88f, 0.2f)).Cut(Triangle(0.64f, 0.28f, 0.64f, 0.62f, 0.78f, 0.28f));
                // Gives four dashes, at y = 0.12, 0.32, 0.52 and 0.72; the next, 0.92, is past the
                // limit.
                for (float y = 0.12f; y < 0.9f; y += 0.2f) p.Add(Line(0.5f, y, 0.5f, y + 0.08f, 0.05f));
                break;
            case GameIcon.Join:
                // Two chain links.
                p.Add(Box(0.36f, 0.4f, 0.2f, 0.11f, 0.11f, 45f)).Cut(Box(0.36f, 0.4f, 0.11f, 0.03f, 0.03f, 45f));
                p.Add(Box(0.64f, 0.6f, 0.2f, 0.11f, 0.11f, 45f)).Cut(Box(0.64f, 0.6f, 0.11f, 0.03f, 0.03f, 45f));
                // Added after both cuts because its ends lie inside the links' holes, which would
                // otherwise erase them.
                p.Add(Line(0.43f, 0.47f, 0.57f, 0.53f, 0.07f));
                break;
            case GameIcon.Move:
                p.Add(Line(0.5f, 0.2f, 0.5f, 0.8f, 0.08f)).Add(Line(0.2f, 0.5f, 0.8f, 0.5f, 0.08f));
                // The heads are 0.17 long, so their bases sit at 0.75 and 0.25 and overlap the
                // bars, which end at 0.8 and 0.2.
                p.Add(ArrowHead(0.5f, 0.92f, 90f, 0.17f, 0.13f)).Add(ArrowHead(0.5f, 0.08f, 270f, 0.17f, 0.13f));
                p.Add(ArrowHead(0.92f, 0.5f, 0f, 0.17f, 0.13f)).Add(ArrowHead(0.08f, 0.5f, 180f, 0.17f, 0.13f));
                break;
            case GameIcon.ChangeWay:
                // A track that forks: the stem and two branches, one with an arrow.
                p.Add(Line(0.5f, 0.12f, 0.5f, 0.46f, W));
                // The arc's 180 degree end is (0.82 - 0.32, 0.46) = (0.5, 0.46), the top of the
                // stem, so the curved branch grows out of it without a step.
                p.Add(Arc(0.82f, 0.46f, 0.32f, W, 120f, 180f)).Add(Line(0.5f, 0.46f, 0.3f, 0.74f, W));
                p.Add(ArrowHead(0.62f, 0.88f, 60f, 0.2f, 0.12f)).Add(ArrowHead(0.22f, 0.86f, 125f, 0.2f, 0.12f));
                break;
            case GameIcon.Play:
                // Distances are negative inside, so subtracting 0.03 grows the triangle by that
                // much and rounds its corners: the left edge moves from 0.3 to 0.27.
                p.Add(p2 => Triangle(0.3f, 0.18f, 0.3f, 0.82f, 0.84f, 0.5f)(p2) - 0.03f);
                break;
            case GameIcon.Stop:
                p.Add(Box(0.5f, 0.5f, 0.26f, 0.26f, 0.07f));
                break;
            case GameIcon.Pause:
                p.Add(Box(0.35f, 0.5f, 0.09f, 0.3f, 0.05f)).Add(Box(0.65f, 0.5f, 0.09f, 0.3f, 0.05f));
                break;
            case GameIcon.Speed:
                // A dial with its needle.
                p.Add(Arc(0.5f, 0.38f, 0.34f, W, 0f, 180f)).Add(Disc(0.5f, 0.38f, 0.08f));
                p.Add(Line(0.5f, 0.38f, 0.72f, 0.62f, 0.07f));
                for (int i = 0; i <= 4; i++)
                {
                    // Ticks at 0, 45, 90, 135 and 180 degrees. With round ends they reach radius
                    // 0.265, short of the dial's inner edge at 0.34 - 0.05 = 0.29, so they stay
                    // separate.
                    float a = MathF.PI * i / 4f;
                    p.Add(Line(0.5f + MathF.Cos(a) * 0.2f, 0.38f + MathF.Sin(a) * 0.2f, 0.5f + MathF.Cos(a) * 0.24f, 0.38f + MathF.Sin(a) * 0.24f, 0.05f));
                }
                break;
            case GameIcon.Cameras:
                p.Add(Box(0.5f, 0.45f, 0.36f, 0.24f, 0.07f)).Add(Box(0.38f, 0.72f, 0.1f, 0.06f, 0.03f));
                // The hole is cut first and a smaller disc put back, which leaves a clear ring
                // between radius 0.09 and 0.16 as the lens.
                p.Cut(Disc(0.5f, 0.45f, 0.16f)).Add(Disc(0.5f, 0.45f, 0.09f)).Add(Disc(0.76f, 0.6f, 0.035f));
                break;
            case GameIcon.Reset:
                // Back to the start: a bar and two heads pointing back to it.
                p.Add(Box(0.2f, 0.5f, 0.05f, 0.26f, 0.03f));
                p.Add(p2 => Triangle(0.28f, 0.5f, 0.56f, 0.76f, 0.56f, 0.24f)(p2) - 0.02f);
                p.Add(p2 => Triangle(0.54f, 0.5f, 0.82f, 0.76f, 0.82f, 0.24f)(p2) - 0.02f);
                break;
            case GameIcon.Save:
                p.Add(Box(0.5f, 0.5f, 0.34f, 0.34f, 0.07f)).Cut(Box(0.48f, 0.7f, 0.18f, 0.12f, 0.02f));
                // Fills part of the upper cut-out again, so it must follow that cut; the lower
                // cut-out is separate.
                p.Add(Box(0.58f, 0.7f, 0.04f, 0.08f, 0.01f)).Cut(Box(0.5f, 0.34f, 0.22f, 0.13f, 0.03f));
                break;
            case GameIcon.Menu:
                for (int i = 0; i < 3; i++) p.Add(Line(0.22f, 0.28f + i * 0.22f, 0.78f, 0.28f + i * 0.22f, 0.11f));
                break;
            case GameIcon.Restart:
                p.Add(Arc(0.5f, 0.5f, 0.28f, W, 110f, 400f)).Add(ArrowHead(0.4f, 0.8f, 180f, 0.2f, 0.13f));
                // Sets this icon apart from Rotate, whose arc and head it repeats. The farthest
                // corner is about 0.13 from the centre, well within the arc's inner edge at 0.23.
                p.Add(Triangle(0.44f, 0.38f, 0.44f, 0.62f, 0.62f, 0.5f));
                break;
            case GameIcon.Quit:
                // A door with an arrow going out.
                p.Add(Box(0.34f, 0.5f, 0.2f, 0.34f, 0.05f)).Cut(Box(0.34f, 0.5f, 0.12f, 0.26f, 0.02f));
                // Added after the doorway is cut, so the shaft's round start stays visible inside
                // the opening, whose right edge is x = 0.46.
                p.Add(Line(0.46f, 0.5f, 0.78f, 0.5f, W)).Add(ArrowHead(0.92f, 0.5f, 0f, 0.18f, 0.13f));
                break;
            case GameIcon.SoundOn:
            case GameIcon.SoundOff:
                // Both sound icons share this speaker, so switching between them changes only the
                // marks to its right.
                p.Add(Box(0.24f, 0.5f, 0.08f, 0.12f, 0.02f)).Add(Triangle(0.22f, 0.5f, 0.5f, 0.8f, 0.5f, 0.2f));
                if (icon == GameIcon.SoundOn)
                    p.Add(Arc(0.5f, 0.5f, 0.16f, 0.07f, -45f, 45f)).Add(Arc(0.5f, 0.5f, 0.3f, 0.07f, -45f, 45f));
                else
                    p.Add(Line(0.6f, 0.38f, 0.84f, 0.62f, W)).Add(Line(0.6f, 0.62f, 0.84f, 0.38f, W));
                break;
            case GameIcon.MusicOn:
            case GameIcon.MusicOff:
                p.Add(p2 => Box(0.36f, 0.26f, 0.12f, 0.08f, 0.08f, 20f)(p2)).Add(p2 => Box(0.7f, 0.34f, 0.12f, 0.08f, 0.08f, 20f)(p2));
                p.Add(Line(0.46f, 0.28f, 0.46f, 0.82f, 0.07f)).Add(Line(0.8f, 0.36f, 0.8f, 0.9f, 0.07f));
                p.Add(Line(0.46f, 0.8f, 0.8f, 0.88f, 0.11f));
                // The slash is added rather than cut, so it merges with the white note where they
                // cross.
                if (icon == GameIcon.MusicOff) p.Add(Line(0.14f, 0.14f, 0.86f, 0.86f, 0.08f));
                break;
            case GameIcon.LevelEditor:
                // A flag on a pole.
                p.Add(Line(0.3f, 0.12f, 0.3f, 0.88f, 0.08f)).Add(Triangle(0.3f, 0.88f, 0.3f, 0.5f, 0.82f, 0.69f));
                p.Add(Box(0.3f, 0.12f, 0.14f, 0.04f, 0.03f));
                break;
            case GameIcon.HideBar:
                // With y pointing up, the middle point at 0.36 lies below the ends at 0.62, so the
                // chevron points down; ShowBar is its mirror about y = 0.5.
                p.Add(Line(0.24f, 0.62f, 0.5f, 0.36f, 0.12f)).Add(Line(0.5f, 0.36f, 0.76f, 0.62f, 0.12f));
                break;
            case GameIcon.ShowBar:
                p.Add(Line(0.24f, 0.38f, 0.5f, 0.64f, 0.12f)).Add(Line(0.5f, 0.64f, 0.76f, 0.38f, 0.12f));
                break;
            case GameIcon.Rails:
                p.Add(Line(0.32f, 0.08f, 0.32f, 0.92f, 0.07f)).Add(Line(0.68f, 0.08f, 0.68f, 0.92f, 0.07f));
                for (int i = 0; i < 4; i++) p.Add(Box(0.5f, 0.17f + i * 0.22f, 0.3f, 0.045f, 0.02f));
                break;
            case GameIcon.Scenery:
                // A round tree on its trunk.
                p.Add(Box(0.5f, 0.24f, 0.06f, 0.16f, 0.02f)).Add(Disc(0.5f, 0.6f, 0.26f)).Add(Disc(0.34f, 0.5f, 0.15f)).Add(Disc(0.66f, 0.5f, 0.15f));
                break;
            case GameIcon.Cab:
                // The view from the cab: the window frame, and the track running off ahead through it.
                p.Add(Box(0.5f, 0.52f, 0.36f, 0.3f, 0.08f)).Cut(Box(0.5f, 0.56f, 0.28f, 0.2f, 0.05f));
                // The post spans the opening exactly, y 0.36 to 0.76, and has to come after the
                // cut that makes it.
                p.Add(Line(0.5f, 0.36f, 0.5f, 0.76f, 0.05f));
                // The rails close from 0.4 apart at the bottom to 0.1 at y = 0.3, which gives the
                // track its depth.
                p.Add(Line(0.3f, 0.08f, 0.45f, 0.3f, 0.07f)).Add(Line(0.7f, 0.08f, 0.55f, 0.3f, 0.07f));
                p.Add(Line(0.36f, 0.15f, 0.64f, 0.15f, 0.05f));
                break;
            case GameIcon.Trains:
                // A little locomotive: cab, boiler, chimney, two wheels.
                p.Add(Box(0.3f, 0.56f, 0.14f, 0.2f, 0.04f)).Add(Box(0.6f, 0.48f, 0.24f, 0.12f, 0.06f));
                p.Add(Box(0.72f, 0.68f, 0.05f, 0.1f, 0.02f)).Add(Box(0.3f, 0.8f, 0.18f, 0.04f, 0.03f));
                p.Cut(Box(0.3f, 0.62f, 0.07f, 0.07f, 0.02f));
                // The cuts are 0.03 wider than the wheels added next and bite into the body, whose
                // underside is at 0.36, so a clear rim separates wheels from body.
                p.Cut(Disc(0.32f, 0.26f, 0.12f)).Cut(Disc(0.66f, 0.26f, 0.12f));
                p.Add(Disc(0.32f, 0.26f, 0.09f)).Add(Disc(0.66f, 0.26f, 0.09f));
                break;
        }
        return p;
    }
}
