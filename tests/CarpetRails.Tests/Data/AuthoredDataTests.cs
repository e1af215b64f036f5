/*
 * Guards the authored content against gaps: catalogs that lack a kind, and a first-run game that
 * lacks the pieces a new player needs. The tests call the content factories directly, with no
 * world or save file.
 */
using CarpetRails.Content;
using CarpetRails.Data;

namespace CarpetRails.Tests.Data;

public class AuthoredDataTests
{
    [Fact]
    public void EveryKindHasACatalogEntryWithANameAndAPrice()
    {
        var rails = Catalogs.Rails();
        var scenery = Catalogs.Scenery();
        var trains = Catalogs.Trains();
        var carpets = Catalogs.Playgrounds();

        // Walks the enum and not the catalog, so a new enum member without an entry fails here.
        Assert.All(Enum.GetValues<RailType>(), t => Assert.Contains(rails, e => e.railType == t));
        Assert.All(Enum.GetValues<EnvType>(), t => Assert.Contains(scenery, e => e.envType == t));
        Assert.All(Enum.GetValues<TrainType>(), t => Assert.Contains(trains, e => e.trainType == t));
        Assert.All(Enum.GetValues<PlaygroundType>(), t => Assert.Contains(carpets, e => e.playgroundType == t));
        Assert.All(rails, e => Assert.True(e.name.Length > 0 && e.cost > 0, e.railType.ToString()));
        Assert.All(scenery, e => Assert.True(e.name.Length > 0 && e.cost > 0, e.envType.ToString()));
        Assert.All(trains, e => Assert.True(e.name.Length > 0 && e.cost > 0, e.trainType.ToString()));
    }

    [Fact]
    public void ANewPlayerCanCloseALoopBranchOffAndChooseACarpet()
    {
        GameData first = FirstRunData.Create();

        Assert.Contains(RailType.A, first.playerRails);
        Assert.Contains(RailType.EL, first.playerRails);
        Assert.Contains(RailType.ER, first.playerRails);
        Assert.Contains(first.playerRails, t => t is RailType.F1 or RailType.F2);
        // Distinct keeps the first of each value in order, so the two sequences are equal only
        // without duplicates: [A, EL, A] would shrink to [A, EL].
        Assert.Equal(first.playerRails.Distinct(), first.playerRails);
        Assert.NotEmpty(first.playerEnvs);
        Assert.Equal([TrainType.A], first.playerTrains);
        Assert.Equal([PlaygroundType.PuzzleCarpet, PlaygroundType.CarpetDull], first.playerPlaygrounds);
        Assert.Contains(first.choosenPlayground, first.playerPlaygrounds);
        Assert.Equal((6, true, true, true, 3), (first.maxCalmSceneSaveCount, first.musicON, first.soundON, first.postProccessing, first.interactibleContentValue));
        // Level 1's progress record is the entrance menu's to create.
        Assert.Empty(first.unlockedLevels);
        // Each call must build a new object, since the store takes the first-run data itself as
        // its live game and changes it.
        Assert.NotSame(first, FirstRunData.Create());
    }
}
