namespace CarpetRails.Data;

/// <summary>What every per-object record of a snapshot shares.</summary>
public class BaseSaveData
{
    /// <summary>The rail's number in the rail manager for rails; 0 for everything else.</summary>
    public uint id;
    public bool isStatic;
    public Vector3Ser position;
    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3Ser rotation;
}

public class RailSaveData : BaseSaveData
{
    public Vector3Ser scale;
    public RailType railType;
    public bool isStart;
    public bool isEnd;
}

public class EnvSaveData : BaseSaveData
{
    public EnvType envType;
}

public class TrainSaveData : BaseSaveData
{
    public TrainType trainType;
    public uint startingRailId;
}

public class PlaygroundSaveData : BaseSaveData
{
    public PlaygroundType playgroundType;
}

public class CollectableSaveData : BaseSaveData
{
}
