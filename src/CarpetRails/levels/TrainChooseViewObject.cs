/*
 * Fills the generic chooser row with a train type; the label searches allTrains on each call and
 * falls back to the value's text.
 */
using CarpetRails.Data;

namespace CarpetRails.Levels;

/// <summary>A row of the editor's train lists.</summary>
public class TrainChooseViewObject : ChooseViewObject<TrainType>
{
    public TrainType trainType;

    protected override TrainType Item { get => trainType; set => trainType = value; }

    protected override string Label(TrainType value) =>
        GameDataManager.instance?.allTrains.Find(t => t.trainType == value)?.name ?? value.ToString();
}
