/*
 * Checks that the music and sound switches of a settings panel mute the right sources, swap their
 * On and Off pictures and keep their state in the save file. A test builds a SettingsMenu, which
 * runs a headless game with a recording speaker, clicks pictures through simulated mouse input,
 * then asks what is shown, audible and saved. Lookups go through static members, so a test has one
 * menu open at a time. Building a second menu on the same folder plays the part of a restart.
 */
using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Content;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Tests.Data;

namespace CarpetRails.Tests.Audio;

/// <summary>The settings switches as the player uses them: clicked on the screen, remembered in the save file.</summary>
public sealed class AudioSwitchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every InlineData row starts in its own
    /// folder, without a save file from another case.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "carpetrails-audio-" + Guid.NewGuid().ToString("N"));

    /// <summary>A settings panel of the entrance scene: the store, the audio manager and the two switches.</summary>
    private sealed class SettingsMenu : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly RecordingSpeaker Speaker = new();

        public SettingsMenu(string folder)
        {
            Host = new HeadlessHost(new WorldOptions { DataDirectory = folder, EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true });
            // Must be set before LoadNow: the scene creates the audio manager, and its sources
            // have to reach this speaker from their first start.
            Host.World.Audio = Speaker;
            Host.World.Scenes.Register(0, "Entrance", () =>
            {
                GameDataStore.Create(new CreatedLevels(), FirstRunData.Create());
                AudioManager.Create(AudioWorld.SoundList(30f, 30f));
                UiFactory.EventSystem();
                RectTransform panel = UiFactory.Canvas("Settings").RectTransform;
                AudioSwitches.Music(panel).Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-200f, 0f), new Vector2(280f, 72f));
                AudioSwitches.Sound(panel).Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 0f), new Vector2(280f, 72f));
            });
            Host.World.Scenes.LoadNow(0);
            Host.Step(2);
        }

        public void Click(string picture)
        {
            GameObject go = GameObject.Find(picture);
            Assert.True(go != null, $"{picture} is not shown");
            // Press and release are followed by a step each, so the UI sees the button go down in
            // one frame and up in a later one.
            Host.Input.MoveMouse(go.GetComponent<RectTransform>().ScreenRect.Center).MouseDown();
            Host.Step();
            Host.Input.MouseUp();
            Host.Step();
        }

        public bool Shown(string picture) => GameObject.Find(picture) != null;

        public bool Audible(string name)
        {
            AudioSource source = AudioManager.instance.sounds.First(s => s.name == name).source;
            return !source.Mute && Speaker.IsPlaying(source);
        }

        public void Dispose()
        {
            Host.Dispose();
        }
    }

    /// <summary>
    /// Reads the file again on every access, so assertions see what reached the disk and not the
    /// state in memory.
    /// </summary>
    private GameData Saved => SaveFile.Read(Path.Combine(folder, "gameData.gd"));

    [Theory]
    [InlineData("Music")]
    [InlineData("Sound")]
    public void The_off_picture_of_a_switch_reads_on_its_pale_ground(string kind)
    {
        using var menu = new SettingsMenu(folder);
        menu.Click($"{kind} On");
        GameObject go = GameObject.Find($"{kind} Off");
        Assert.True(go != null, $"{kind} Off is not shown");
        Color ground = go.GetComponent<Image>().Color, words = go.GetComponentInChildren<Text>().Color;
        // Large text needs a contrast of at least 3 to 1 to read at a glance.
        Assert.True(Contrast(ground, words) >= 3f, $"contrast {Contrast(ground, words):0.00} of its words on its ground");
    }

    /// <summary>
    /// Contrast ratio as WCAG defines it: channels go from sRGB to linear light, are weighted into
    /// a luminance and compared as (lighter + 0.05) / (darker + 0.05). Argument order does not
    /// matter and alpha is ignored. White on black gives 1.05 / 0.05 = 21, equal colours give 1.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    [Theory]
    [InlineData("Music")]
    [InlineData("Sound")]
    public void A_switch_mutes_only_its_own_sounds_and_the_choice_survives_a_restart(string kind)
    {
        bool music = kind == "Music";
        using (var menu = new SettingsMenu(folder))
        {
            Assert.True(menu.Shown($"{kind} On"));
            Assert.False(menu.Shown($"{kind} Off"));
            AudioManager.instance.Play("TrainHorn");
            menu.Click($"{kind} On");

            // For Music this expects no theme but a horn, for Sound the reverse. Either theme may
            // be the one playing, so both names are asked.
            Assert.Equal(!music, menu.Audible("Theme1") || menu.Audible("Theme2"));
            Assert.Equal(music, menu.Audible("TrainHorn"));
            Assert.True(menu.Shown($"{kind} Off"));
            Assert.False(menu.Shown($"{kind} On"));
            Assert.Equal((!music, music), (Saved.musicON, Saved.soundON));
        }

        using (var menu = new SettingsMenu(folder))
        {
            // In the Sound case the horn starts while muted. Nothing plays it again, so hearing it
            // after the Off click below shows that muting silences a source without stopping it.
            AudioManager.instance.Play("TrainHorn");
            menu.Host.Step();
            Assert.Equal(!music, menu.Audible("Theme1") || menu.Audible("Theme2"));
            Assert.Equal(music, menu.Audible("TrainHorn"));
            Assert.True(menu.Shown($"{kind} Off"));

            menu.Click($"{kind} Off");
            Assert.True(menu.Audible("Theme1") || menu.Audible("Theme2"));
            Assert.True(menu.Audible("TrainHorn"));
            Assert.True(menu.Shown($"{kind} On"));
            Assert.Equal((true, true), (Saved.musicON, Saved.soundON));
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
