/*
 * Binds the shared drop-down row to scenery kinds, storing the choice in `envType`.
 */
using CarpetRails.Data;

namespace CarpetRails.Levels;

/// <summary>A row of the editor's scenery lists.</summary>
public class EnvChooseViewObject : ChooseViewObject<EnvType>
{
    public EnvType envType;

    protected override EnvType Item { get => envType; set => envType = value; }

    /// <summary>
    /// The enum name also stands in while no data manager exists; an empty catalog name is kept.
    /// </summary>
    protected override string Label(EnvType value) =>
        GameDataManager.instance?.allEnvs.Find(e => e.envType == value)?.name ?? value.ToString();
}
