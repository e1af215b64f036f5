using CarpetRails.Data;

namespace CarpetRails.Audio;

/// <summary>The music switch of the settings: mutes and unmutes only the themes.</summary>
public class MusicButton : AudioSwitch
{
    protected override bool SavedOn => Saved.musicON;

    protected override void Apply(AudioManager audio, bool isOn)
    {
        if (isOn) audio?.UnmuteTheme();
        else audio?.MuteTheme();
    }

    protected override void Store(GameDataManager data, bool isOn) => data.SetMusic(isOn);
}
