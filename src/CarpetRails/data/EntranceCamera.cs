using CarpetRails.Engine;

namespace CarpetRails.Data;

/// <summary>The entrance camera's post-processing switch, which follows the saved setting.</summary>
public class EntranceCamera : Component
{
    public PostProcessVolume volume;

    protected override void Start() => UpdatePP();

    public void UpdatePP()
    {
        GameData data = SaveAndLoadGameData.instance?.savedData;
        if (volume != null && data != null) volume.Enabled = data.postProccessing;
    }
}
