using CarpetRails.Audio;
using CarpetRails.Engine;

namespace CarpetRails.Tests.Audio;

/// <summary>
/// A speaker for headless worlds that remembers every start and stop with its time, so a test can tell
/// what the player hears at any moment: which sources sound, from which point of their clip, muted or not.
/// </summary>
internal sealed class RecordingSpeaker : IAudioBackend
{
    private readonly Dictionary<AudioSource, float> startedAt = new();

    /// <summary>Every start, in order: the time and the clip's name.</summary>
    public List<(float time, string clip)> Starts { get; } = new();

    private static float Now => World.Current.Time.UnscaledTime;

    public void Play(AudioSource source)
    {
        startedAt[source] = Now;
        Starts.Add((Now, source.Clip.Name));
    }

    public void Stop(AudioSource source) => startedAt.Remove(source);

    public void Update(World world) { }

    public bool IsPlaying(AudioSource source) =>
        startedAt.TryGetValue(source, out float t) && (source.Loop || Now - t < source.Clip.Length / source.Pitch);

    /// <summary>Seconds into its clip that a playing source is.</summary>
    public float Position(AudioSource source)
    {
        float elapsed = (Now - startedAt[source]) * source.Pitch;
        return source.Loop ? elapsed % source.Clip.Length : elapsed;
    }

    public bool Audible(AudioSource source) => IsPlaying(source) && !source.Mute && source.Volume > 0f;

    public IEnumerable<string> StartsOf(params string[] clips) => Starts.Where(s => clips.Contains(s.clip)).Select(s => s.clip);
}

/// <summary>
/// A headless game with two tiny scenes: the entrance scene, which makes the audio manager the way the game's
/// entrance does, and a building scene with nothing sounding in it. Clips are short silent stand-ins
/// of chosen lengths, so a test can run through several themes in a moment.
/// </summary>
internal sealed class AudioWorld : IDisposable
{
    public const int Entrance = 0, Calm = 1;
    public static readonly string[] EffectNames = { "TrainMoving", "TrainHorn", "ObjectPlacing", "CollectingSound", "Celebration", "ButtonClick" };
    public static readonly string[] ThemeNames = { "Theme1", "Theme2" };
    public static readonly string[] AllNames = EffectNames.Concat(ThemeNames).ToArray();

    public HeadlessHost Host { get; }
    public RecordingSpeaker Speaker { get; } = new();
    /// <summary>The sound lists the entrance scene has made, one per load.</summary>
    public List<Sound[]> Lists { get; } = new();

    public AudioWorld(float theme1Seconds = 30f, float theme2Seconds = 40f, int seed = 3, float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true, RandomSeed = seed })
        {
            FrameTime = frameTime,
        };
        Host.World.Audio = Speaker;
        Host.World.Scenes.Register(Entrance, "Entrance", () =>
        {
            Sound[] list = SoundList(theme1Seconds, theme2Seconds);
            Lists.Add(list);
            AudioManager.Create(list);
            new GameObject("Menu");
        });
        Host.World.Scenes.Register(Calm, "Calm", () => new GameObject("Carpet"));
    }

    public static Sound[] SoundList(float theme1Seconds, float theme2Seconds) =>
        AllNames.Select(n => new Sound
        {
            name = n,
            clip = Silence(n, n switch { "Theme1" => theme1Seconds, "Theme2" => theme2Seconds, "TrainMoving" => 1.5f, _ => 0.5f }),
            volume = 0.8f,
            loop = n == "TrainMoving",
        }).ToArray();

    private static AudioClip Silence(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    public AudioWorld Start()
    {
        Host.World.Scenes.LoadNow(Entrance);
        Host.Step();
        return this;
    }

    public void Load(int scene)
    {
        SceneManager.LoadScene(scene);
        Host.Step();
    }

    public AudioManager Manager => AudioManager.instance;
    public EngineLog Log => Host.World.Log;
    public float Now => Host.World.Time.UnscaledTime;

    public AudioSource Source(string name) => Manager.sounds.First(s => s.name == name).source;

    public bool Audible(string name) => Speaker.Audible(Source(name));

    /// <summary>The theme that sounds now, or null.</summary>
    public string PlayingTheme => ThemeNames.SingleOrDefault(t => Speaker.IsPlaying(Source(t)));

    public void Run(float seconds) => Host.Run(seconds);

    public void Dispose() => Host.Dispose();
}
