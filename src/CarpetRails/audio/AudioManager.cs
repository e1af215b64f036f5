using CarpetRails.Engine;

namespace CarpetRails.Audio;

// Narrow stand-in: only the member the track code calls. Sources, themes and muting come with the audio.
public class AudioManager : Component
{
    // One per running world; worlds run on their own threads in the tests.
    [System.ThreadStatic] public static AudioManager instance;

    /// <summary>Names asked for so far, newest last.</summary>
    public readonly List<string> played = new();

    protected override void Awake()
    {
        instance = this; // the stand-in simply serves the scene that made it
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Play(string name) => played.Add(name);
}
