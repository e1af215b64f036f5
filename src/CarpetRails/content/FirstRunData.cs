using CarpetRails.Data;

namespace CarpetRails.Content;

/// <summary>The game a new player starts with.</summary>
public static class FirstRunData
{
    public static GameData Create()
    {
        var data = new GameData
        {
            choosenPlayground = PlaygroundType.PuzzleCarpet,
            maxCalmSceneSaveCount = 6,
            musicON = true,
            soundON = true,
            postProccessing = true,
            interactibleContentValue = 3,
            leaf = 0,
        };
        // Enough to close a loop of curves and straights, branch off it with a switch and end the branch, and
        // to climb to the first floor over a bridge and come down again.
        data.playerRails.AddRange([RailType.A, RailType.A1, RailType.EL, RailType.ER, RailType.F1, RailType.F2, RailType.L,
            RailType.NUp, RailType.P, RailType.NDown]);
        data.playerEnvs.AddRange([EnvType.R0, EnvType.Juniper, EnvType.Beech, EnvType.TrainStation]);
        data.playerTrains.Add(TrainType.A);
        data.playerPlaygrounds.AddRange([PlaygroundType.PuzzleCarpet, PlaygroundType.CarpetDull]);
        // The entrance menu creates the progress record of level 1 on the first start.
        return data;
    }
}
