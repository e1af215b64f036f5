using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Data;

/// <summary>The settings toggle for the cameras' post-processing; the change is written at once and shown at once.</summary>
public class PostProccessing : Component
{
    public Toggle t;
    public EntranceCamera entranceCamera;

    protected override void Start()
    {
        t ??= GetComponent<Toggle>();
        entranceCamera = Objects.FindObjectOfType<EntranceCamera>();
        GameData data = SaveAndLoadGameData.instance?.savedData;
        if (t != null && data != null) t.SetIsOnWithoutNotify(data.postProccessing);
    }

    public void OnToggleChanged()
    {
        GameData data = SaveAndLoadGameData.instance?.savedData;
        if (t == null || data == null) return;
        data.postProccessing = t.IsOn;
        SaveAndLoadGameData.instance.Save();
        entranceCamera?.UpdatePP();
    }
}
