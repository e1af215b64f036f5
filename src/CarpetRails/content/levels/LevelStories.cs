using System.Numerics;
using CarpetRails.Audio;

namespace CarpetRails.Content.Levels;

/// <summary>
/// The stories that open the first five levels, by story number. The fourth level tells story 4 and the fifth
/// story 3 (the story panel picks them), so story 3 is about the stars and story 4 about the coins. Hints that
/// depend on the input path come twice: once for the mouse, once for the touch screen.
/// </summary>
public static class LevelStories
{
    /// <summary>How far the panel leans towards the item bar while a text talks about it, and back afterwards.</summary>
    private static readonly Vector2 TowardBar = new(0f, -60f);
    private static readonly Vector2 Back = -TowardBar;

    public static List<StoryHelper> All() => new()
    {
        Story("Tilly's gap",
            Text("Hello! I am Tilly, the little red engine."),
            Text("Oh dear, my track has a gap. Can you fill it for me?"),
            Pc("Drag a straight rail from the bar at the bottom and drop it in the gap.", TowardBar),
            Android("Touch a straight rail in the bar at the bottom, slide it into the gap and let go.", TowardBar),
            Pc("Then click the green play button, and off I go. Toot toot!", Back),
            Android("Then tap the green play button, and off I go. Toot toot!", Back)),
        Story("Round the bend",
            Text("Tracks can bend, just like a garden path."),
            Pc("Click the last rail of my track, then click a curve in the bar. It joins on by itself!", TowardBar),
            Android("Tap the last rail of my track, then tap a curve in the bar. It joins on by itself!", TowardBar),
            Text("Every rail costs a few coins. Your coins are at the top.", Back)),
        Story("Which way?",
            Text("This track splits in two. That piece is called a switch."),
            Pc("Click the switch, then click the pink button to change the way.", TowardBar),
            Android("Tap the switch, then tap the pink button to change the way.", TowardBar),
            Text("Send me the way to the chequered flag!", Back)),
        Story("Shiny stars",
            Text("Look! Shiny stars on the track!"),
            Text("When I roll through a star, I stop for a moment and pick it up."),
            Text("Take every star for three stars of your own.")),
        Story("Counting coins",
            Text("We have only a few coins today."),
            Text("Three little rails together cost more than one long rail. Can you find the cheaper way?")),
    };

    private static StoryHelper Story(string name, params TextHelper[] texts) => new() { Name = name, texts = texts.ToList() };

    private static TextHelper Text(string text, Vector2 move = default) => new() { text = text, textPanelPos = move };

    private static TextHelper Pc(string text, Vector2 move = default) => new() { text = text, isPC = true, textPanelPos = move };

    private static TextHelper Android(string text, Vector2 move = default) => new() { text = text, isAndroid = true, textPanelPos = move };
}
