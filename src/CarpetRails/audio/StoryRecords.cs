using System.Numerics;

namespace CarpetRails.Audio;

/// <summary>One text of a story, with the input path it is meant for and where the panel moves for it.</summary>
public class TextHelper
{
    public string text;
    /// <summary>Shown only off the desktop path (a hint about touches).</summary>
    public bool isAndroid;
    /// <summary>When not <see cref="isAndroid"/>: shown only off Android (a hint about the mouse or keys).</summary>
    public bool isPC;
    /// <summary>Added to the panel's anchored position when this text is shown; successive offsets add up.</summary>
    public Vector2 textPanelPos;
}

/// <summary>A story: its label and its texts in showing order.</summary>
public class StoryHelper
{
    public string Name;
    public List<TextHelper> texts = new();
}
