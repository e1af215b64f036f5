namespace CarpetRails.Data;

/// <summary>A snapshot of one built scene: a free-build slot or the scene of a level.</summary>
public class CalmSceneData
{
    /// <summary>Full path of the slot's screenshot; the empty string for level scenes.</summary>
    public string imagePath;
    /// <summary>Local date of saving, at 00:00.</summary>
    public DateTime dateTime;
    public List<RailSaveData> railsData;
    public List<EnvSaveData> envsData;
    public List<TrainSaveData> trainsData;
    public List<CollectableSaveData> collectableData;
    public PlaygroundSaveData playgroundData;

    public CalmSceneData()
    {
        railsData = new List<RailSaveData>();
        envsData = new List<EnvSaveData>();
        trainsData = new List<TrainSaveData>();
        collectableData = new List<CollectableSaveData>();
        playgroundData = new PlaygroundSaveData();
    }
}
