using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Data;

/// <summary>The settings toggle for the cameras' post-processing; the change is written at once and shown at once.</summary>
public class PostProccessing : Component
{
    public Toggle t;
    public EntranceCamera entranceCamera;
    /// <summary>Says "On" or "Off" beside the box.</summary>
    public Text label;

    protected override void Start()
    {
        t ??= GetComponent<Toggle>();
        entranceCamera = Objects.FindObjectOfType<EntranceCamera>();
        GameData data = SaveAndLoadGameData.instance?.savedData;
        if (t != null && data != null) t.SetIsOnWithoutNotify(data.postProccessing);
        ShowState();
    }

    private void ShowState()
    {
        if (label != null && t != null) label.Content = t.IsOn ? "On" : "Off";
    }

    public void OnToggleChanged()
    {
        GameData data = SaveAndLoadGameData.instance?.savedData;
        if (t == null || data == null) return;
        data.postProccessing = t.IsOn;
        SaveAndLoadGameData.instance.Save();
        entranceCamera?.UpdatePP();
        ShowState();
    }
}
