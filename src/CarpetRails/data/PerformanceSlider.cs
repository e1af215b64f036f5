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
        int value = (int)slider.Value;
        GameDataManager.instance?.SetInteractibleContentValue(value);
        ShowAmount();
        ShowInTheRoom(value);
    }

    /// <summary>The sky behind the menu takes the new amount at once, so the player sees what the slider does.</summary>
    private static void ShowInTheRoom(int value)
    {
        Scenery.InteractivesManager flyers = Objects.FindObjectOfType<Scenery.InteractivesManager>();
        if (flyers == null) return;
        foreach (Transform child in flyers.Transform.Children.ToArray()) Objects.Destroy(child.GameObject);
        flyers.SetPlayGround();
        if (value > 2) flyers.CreateBaloons();
        if (value > 1) flyers.CreateFireBaloons();
        if (value > 0) flyers.CreateClouds();
    }

    private void ShowAmount()
    {
        if (amount == null || slider == null) return;
        int v = Math.Clamp((int)slider.Value, 0, AmountNames.Length - 1);
        amount.Content = AmountNames[v];
    }
}
