using CarpetRails.Data;
using CarpetRails.Engine;

namespace CarpetRails.Audio;

/// <summary>
/// A settings switch of the audio: two pictures, one for on and one for off, each a button that turns the
/// switch the other way. The player's choice goes into the saved game.
/// </summary>
public abstract class AudioSwitch : Component
{
    public GameObject on;
    public GameObject off;

    /// <summary>The saved choice.</summary>
    protected abstract bool SavedOn { get; }

    /// <summary>Mutes or unmutes what this switch governs.</summary>
    protected abstract void Apply(AudioManager audio, bool isOn);

    protected abstract void Store(GameDataManager data, bool isOn);

    protected override void Start()
    {
        bool isOn = SavedOn;
        Apply(AudioManager.instance, isOn);
        Show(isOn);
    }

    public void MuteButton() => Turn(false);

    public void UnmuteButton() => Turn(true);

    private void Turn(bool isOn)
    {
        Apply(AudioManager.instance, isOn);
        Show(isOn);
        Store(GameDataManager.instance, isOn);
    }

    private void Show(bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }

    protected static GameData Saved => SaveAndLoadGameData.instance.savedData;
}
