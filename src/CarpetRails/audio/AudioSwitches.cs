using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Audio;

/// <summary>Builds the music and sound switches of a settings panel, wired the way the panel's scene wires them.</summary>
public static class AudioSwitches
{
    public static MusicButton Music(RectTransform parent, UiStyle style = null) =>
        Build<MusicButton>(parent, "Music", style);

    public static SoundButton Sound(RectTransform parent, UiStyle style = null) =>
        Build<SoundButton>(parent, "Sound", style);

    /// <summary>
    /// A switch object holding two pictures in one place: "on", which mutes when pressed, and "off", which
    /// unmutes. The switch shows the one that matches the saved choice when it first becomes active.
    /// </summary>
    public static T Build<T>(RectTransform parent, string label, UiStyle style = null) where T : AudioSwitch, new()
    {
        GameObject go = UiFactory.Element($"{label} Switch", parent);
        go.Rect().SizeDelta = new Vector2(280f, 72f);
        T sw = go.AddComponent<T>();
        Button on = Picture(go.Rect(), $"{label}: on", $"{label} On", style);
        Button off = Picture(go.Rect(), $"{label}: off", $"{label} Off", style);
        on.OnClick.AddListener(sw.MuteButton);
        off.OnClick.AddListener(sw.UnmuteButton);
        // "Off" stands on the pale track colour: white words would vanish there, so it takes the ink.
        off.Image.Color = (style ?? UiStyle.Default).Track;
        off.GameObject.GetComponentInChildren<Text>().Color = (style ?? UiStyle.Default).Text;
        sw.on = on.GameObject;
        sw.off = off.GameObject;
        return sw;
    }

    private static Button Picture(RectTransform parent, string text, string name, UiStyle style)
    {
        Button b = UiFactory.Button(parent, text, style, name);
        b.Rect().Stretch();
        return b;
    }
}
