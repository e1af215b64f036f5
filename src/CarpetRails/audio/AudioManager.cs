using System.Collections;
using CarpetRails.Engine;

namespace CarpetRails.Audio;

/// <summary>
/// Every sound of the game goes through here: one source per named sound on this persistent object, the
/// two music themes taking turns, and separate mute switches for the music and for the effects.
/// </summary>
public class AudioManager : Component
{
    public const string DuplicateWarning = "More than one instance of Audio manager found";

    /// <summary>The manager of the running world, or null.</summary>
    public static AudioManager instance
    {
        get => Singleton<AudioManager>.Instance;
        set => Singleton<AudioManager>.Instance = value;
    }

    /// <summary>Every named sound; a name means the first entry that has it. Set with the scene.</summary>
    public Sound[] sounds;

    public string[] themes;

    /// <summary>The names asked for lately, newest last: what a step of the game sounded, for diagnostics and tests.</summary>
    public readonly List<string> played = new();

    private const int PlayedKept = 64;
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public const string ObjectName = "AudioManager";

    /// <summary>
    /// The manager's object as the entrance scene makes it: the sound list is set before the manager wakes,
    /// at once or when the scene being built is complete.
    /// </summary>
    public static AudioManager Create(Sound[] sounds) =>
        Objects.Instantiate(new Template(ObjectName, () =>
        {
            var go = new GameObject(ObjectName);
            go.AddComponent<AudioManager>().sounds = sounds;
            return go;
        })).GetComponent<AudioManager>();

    protected override void Awake()
    {
        if (!Singleton<AudioManager>.TryClaim(this))
        {
            // The copy that a later load of the entrance scene makes stays silent and goes with its scene.
            Log.Warning(DuplicateWarning);
            return;
        }
        GameObject.AddComponent<AudioListener>();
        foreach (Sound s in sounds ?? Array.Empty<Sound>())
        {
            if (s == null) continue;
            AudioSource source = GameObject.AddComponent<AudioSource>();
            source.Clip = s.clip;
            source.Volume = s.volume;
            source.Pitch = s.pitch;
            source.Loop = s.loop;
            s.source = source;
        }
        themes = new[] { "Theme1", "Theme2" };
        PlayTheme();
        Objects.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => Singleton<AudioManager>.Release(this);

    /// <summary>Starts the named sound from its beginning (again, if it plays already) and returns its entry.</summary>
    public Sound Play(string name)
    {
        if (played.Count == PlayedKept) played.RemoveAt(0);
        played.Add(name);
        Sound s = Find(name);
        s?.source?.Play();
        return s;
    }

    public void Stop(string name) => Find(name)?.source?.Stop();

    public void Mute(string name) => SetMute(Find(name), true);

    public void Unmute(string name) => SetMute(Find(name), false);

    public bool IsPlaying(string name) => Find(name)?.source?.IsPlaying ?? false;

    public bool IsMuted(string name) => Find(name)?.source?.Mute ?? false;

    /// <summary>Starts one of the themes at random and the countdown to the next when it ends.</summary>
    public void PlayTheme()
    {
        if (themes == null) return;
        int i = Engine.Random.Range(0, 2);
        Sound s = Play(themes[i]);
        if (s?.clip != null) StartCoroutine(ThemeCountdown(s.clip));
    }

    private IEnumerator ThemeCountdown(AudioClip clip)
    {
        // Music synthesized in the background starts when its clip is ready; the countdown runs from then.
        while (!clip.IsReady) yield return null;
        yield return new WaitForSeconds(clip.Length);
        PlayTheme();
    }

    public void MuteTheme()
    {
        foreach (string theme in themes ?? Array.Empty<string>()) Mute(theme);
    }

    public void UnmuteTheme()
    {
        foreach (string theme in themes ?? Array.Empty<string>()) Unmute(theme);
    }

    /// <summary>Mutes every sound effect; the music plays on.</summary>
    public void MuteAll() => SetEffectsMute(true);

    public void UnmuteAll() => SetEffectsMute(false);

    private void SetEffectsMute(bool mute)
    {
        foreach (Sound s in sounds ?? Array.Empty<Sound>())
        {
            if (s == null || IsTheme(s.name)) continue;
            SetMute(s, mute);
        }
    }

    private bool IsTheme(string name) => themes != null && Array.IndexOf(themes, name) >= 0;

    private static void SetMute(Sound s, bool mute)
    {
        if (s?.source != null) s.source.Mute = mute;
    }

    private Sound Find(string name)
    {
        foreach (Sound s in sounds ?? Array.Empty<Sound>())
            if (s != null && string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        // A gap in the scene's sound list: said once, then that sound is simply not heard.
        if (reportedMissing.Add(name ?? "")) Log.Error($"Sound \"{name}\" is not in the audio manager's sound list");
        return null;
    }
}
