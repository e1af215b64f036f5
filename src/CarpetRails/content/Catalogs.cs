/*
 * Builds fresh lists of rails, scenery, trains and playgrounds from literal rows. Each public
 * method hands its rows to a private helper, which uses the item's type as the key for its
 * template and, except for playgrounds, its picture. Nothing is kept between calls: each one makes
 * a new list with new entries, so a caller that changes an entry must hold on to that list.
 */
using CarpetRails.Content.Rails;
using CarpetRails.Content.Scenery;
using CarpetRails.Content.Trains;
using CarpetRails.Data;
using CarpetRails.Economy;

namespace CarpetRails.Content;

/// <summary>
/// The four catalogs of the game data store: one entry for every item kind, in kind order. Templates
/// and pictures are filled in by the track, train and scenery content; names and prices live here.
/// </summary>
public static class Catalogs
{
    /// <summary>
    /// Entries keep the order of these rows, so related pieces can stand apart: "Switch left" is at
    /// index 7, "Switch right" at index 17.
    /// </summary>
    public static List<RailData> Rails() =>
    [
        Rail(RailType.A, "Straight", 10),
        Rail(RailType.A2, "Long straight", 18),
        Rail(RailType.A3, "Extra-long straight", 25),
        Rail(RailType.EL, "Curve left", 12),
        Rail(RailType.ER, "Curve right", 12),
        Rail(RailType.EEL, "Wide curve left", 16),
        Rail(RailType.EER, "Wide curve right", 16),
        Rail(RailType.F1, "Switch left", 30),
        Rail(RailType.G2, "Merge right", 30),
        Rail(RailType.H, "Y switch", 30),
        Rail(RailType.L, "Buffer stop", 8),
        Rail(RailType.NUp, "Ramp up", 22),
        Rail(RailType.NDown, "Ramp down", 22),
        Rail(RailType.P, "Bridge", 20),
        Rail(RailType.T, "Three-way switch", 40),
        Rail(RailType.G1, "Merge left", 30),
        Rail(RailType.A1, "Short straight", 6),
        Rail(RailType.F2, "Switch right", 30),
    ];

    public static List<EnvironmentData> Scenery() =>
    [
        Env(EnvType.R0, "Rock", 5),
        Env(EnvType.R1, "Boulder", 6),
        Env(EnvType.OT, "Oak", 7),
        Env(EnvType.ST, "Spruce", 7),
        Env(EnvType.Juniper, "Juniper", 6),
        Env(EnvType.Sycamore, "Sycamore", 8),
        Env(EnvType.Beech, "Beech", 8),
        Env(EnvType.TrainStation, "Train station", 40),
        Env(EnvType.cylinderPlatform, "Round platform", 15),
        Env(EnvType.PassangerPlatform, "Passenger platform", 20),
    ];

    /// <summary>
    /// The block and wooden trains cost 60 here but 200 in StoreItems; the figures are separate, so
    /// changing one leaves the other as it is.
    /// </summary>
    public static List<TrainData> Trains() =>
    [
        Train(TrainType.A, "Steam train", 50),
        Train(TrainType.AA, "Double steam train", 70),
        Train(TrainType.Voxel, "Block train", 60),
        Train(TrainType.Wooden, "Wooden train", 60),
    ];

    /// <summary>
    /// Rows carry only a type. The titles and prices of the panda and lion carpets are set in
    /// StoreItems.
    /// </summary>
    public static List<PlaygroundData> Playgrounds() =>
    [
        Carpet(PlaygroundType.PuzzleCarpet),
        Carpet(PlaygroundType.CarpetDull),
        Carpet(PlaygroundType.Lion),
        Carpet(PlaygroundType.Panda),
    ];

    /// <summary>
    /// One type drives both lookups, so template and picture can't come from different rows.
    /// </summary>
    private static RailData Rail(RailType type, string name, int cost) =>
        new() { railType = type, name = name, cost = cost, railPrefab = RailTemplates.For(type), railImage = RailIcons.For(type) };

    private static PlaygroundData Carpet(PlaygroundType type) =>
        new() { playgroundType = type, playgroundGamePrefab = CarpetRails.Content.Scenery.CarpetTemplates.For(type) };

    private static EnvironmentData Env(EnvType type, string name, int cost) =>
        new() { envType = type, name = name, cost = cost, envPrefab = SceneryTemplates.For(type), envImage = SceneryIcons.For(type) };

    /// <summary>
    /// StoreItems takes its train pictures from the same ItemPictures call, so a change there
    /// reaches both.
    /// </summary>
    private static TrainData Train(TrainType type, string name, int cost) =>
        new() { trainType = type, name = name, cost = cost, trainPrefab = TrainTemplates.For(type), trainImage = ItemPictures.Train(type) };
}
