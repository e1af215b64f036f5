using CarpetRails.Engine;

namespace CarpetRails.Audio;

/// <summary>A named sound of the manager's list: its clip, how its source plays it, and that source once made.</summary>
[Serializable]
public class Sound
{
    public string name;
    public AudioClip clip;
    public float volume;
    public float pitch = 1f;
    public bool loop;
    /// <summary>Made by the audio manager when it starts.</summary>
    [NonSerialized] public AudioSource source;
}
