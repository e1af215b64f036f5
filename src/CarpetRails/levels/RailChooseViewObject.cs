/*
 * Fills the generic chooser row with a rail type, labelled by its allRails name, or the value's
 * own text when none is found.
 */
using CarpetRails.Data;

namespace CarpetRails.Levels;

/// <summary>A row of the editor's rail lists.</summary>
public class RailChooseViewObject : ChooseViewObject<RailType>
{
    public RailType railType;

    protected override RailType Item { get => railType; set => railType = value; }

    protected override string Label(RailType value) =>
        GameDataManager.instance?.allRails.Find(r => r.railType == value)?.name ?? value.ToString();
}
