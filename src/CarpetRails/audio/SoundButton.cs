using CarpetRails.Data;

namespace CarpetRails.Audio;

/// <summary>The sound switch of the settings: mutes and unmutes every sound but the themes.</summary>
public class SoundButton : AudioSwitch
{
    protected override bool SavedOn => Saved.soundON;

    protected override void Apply(AudioManager audio, bool isOn)
    {
        if (isOn) audio?.UnmuteAll();
        else audio?.MuteAll();
    }

    protected override void Store(GameDataManager data, bool isOn) => data.SetSound(isOn);
}
