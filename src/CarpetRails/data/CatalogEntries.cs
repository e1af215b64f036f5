using CarpetRails.Engine;

namespace CarpetRails.Data;

// Authored descriptions of each kind of item; never saved. Lookups take the first entry of a kind.

public class RailData
{
    public Template railPrefab;
    public RailType railType;
    /// <summary>The picture on item buttons.</summary>
    public Texture2D railImage;
    public string name;
    /// <summary>The price of one piece against a level's budget.</summary>
    public int cost;
    public bool isStart;
    public bool isEnd;
}

public class EnvironmentData
{
    public Template envPrefab;
    public EnvType envType;
    public Texture2D envImage;
    public string name;
    public int cost;
}

public class TrainData
{
    /// <summary>The train component sits on the template's first child.</summary>
    public Template trainPrefab;
    public Texture2D trainImage;
    public string name;
    public TrainType trainType;
    public int cost;
}

public class PlaygroundData
{
    /// <summary>The carpet, placed where the template itself puts it.</summary>
    public Template playgroundGamePrefab;
    public PlaygroundType playgroundType;
}
