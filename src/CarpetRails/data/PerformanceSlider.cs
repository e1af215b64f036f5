using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Data;

/// <summary>The settings slider for the amount of ambient decoration (clouds and balloons), 0 to 3.</summary>
public class PerformanceSlider : Component
{
    public static readonly string[] AmountNames = { "None", "A few", "Some", "Lots" };

    public Slider slider;
    /// <summary>Says the chosen amount in words beside the slider.</summary>
    public Text amount;

    protected override void OnEnable()
    {
        GameData data = SaveAndLoadGameData.instance?.savedData;
        if (slider != null && data != null) slider.SetValueWithoutNotify(data.interactibleContentValue);
        ShowAmount();
    }

    public void SetInteractibleContentValue()
    {
        if (slider == null) return;
        GameDataManager.instance?.SetInteractibleContentValue((int)slider.Value);
        ShowAmount();
    }

    private void ShowAmount()
    {
        if (amount == null || slider == null) return;
        int v = Math.Clamp((int)slider.Value, 0, AmountNames.Length - 1);
        amount.Content = AmountNames[v];
    }
}
