using CarpetRails.Data;
using CarpetRails.Engine;

namespace CarpetRails.Tests.Data;

public class SaveFileOnDiskTests
{
    private static readonly DateTime Moment = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Local);
    private const string KeptName = "gameData.gd.corrupt-2024-05-06_07-08-09";

    private static StoreWorld AtMoment() => new() { Prepare = saver => saver.clock = () => Moment };

    private static GameData Saved(int leaf)
    {
        var data = SampleSaves.Small();
        data.leaf = leaf;
        return data;
    }

    private static string OneLine(StoreWorld w, LogLevel level) =>
        Assert.Single(w.Log.Entries, e => e.Level == level && e.Message.StartsWith("The save file could not be read")).Message;

    [Fact]
    public void EverySaveReplacesTheFileAndKeepsThePreviousAsBackup()
    {
        using var w = new StoreWorld().Start();

        w.Manager.AddLeaf(5);
        w.Manager.AddLeaf(7);

        Assert.Equal(12, w.ReadSave().leaf);
        Assert.Equal(5, GameDataReader.Read(File.ReadAllBytes(w.BackupPath)).leaf);
        Assert.False(File.Exists(w.SavePath + ".tmp"));
    }

    [Fact]
    public void ASaveInterruptedBeforeTheReplaceLeavesTheOldFileWhole()
    {
        using var w = new StoreWorld().Start();
        w.Manager.AddLeaf(5);
        int saves = w.Saves;
        w.Saver.FileOnDisk.Disk.BeforeStep = step => { if (step == AtomicFileStep.Replace) throw new IOException("power lost"); };

        w.Manager.AddLeaf(100);

        Assert.Equal(5, w.ReadSave().leaf);
        Assert.Equal(saves, w.Saves);
        Assert.Contains("Game not saved: power lost", w.Log.Messages(LogLevel.Error));
        Assert.False(File.Exists(w.SavePath + ".tmp"));

        // The game goes on; the next save writes everything.
        w.Saver.FileOnDisk.Disk.BeforeStep = null;
        w.Manager.AddLeaf(1);
        Assert.Equal(106, w.ReadSave().leaf);
    }

    [Fact]
    public void AWriteTheDiskRefusesIsLoggedAndLeavesTheOldFile()
    {
        using var w = new StoreWorld().Start();
        byte[] before = File.ReadAllBytes(w.SavePath);
        // Something that is not a file stands where the temporary file goes.
        Directory.CreateDirectory(w.SavePath + ".tmp");

        w.Manager.AddLeaf(100);

        Assert.Equal(before, File.ReadAllBytes(w.SavePath));
        Assert.Single(w.Log.Messages(LogLevel.Error), m => m.StartsWith("Game not saved: "));
        Assert.Equal(100, w.Data.leaf);
    }

    [Fact]
    public void AnUnreadableFileIsKeptAsideAndTheBackupIsLoaded()
    {
        using var w = AtMoment();
        byte[] broken = GameDataWriter.ToBytes(Saved(leaf: 2))[..100];
        File.WriteAllBytes(w.SavePath, broken);
        File.WriteAllBytes(w.BackupPath, GameDataWriter.ToBytes(Saved(leaf: 1)));

        w.Start();

        Assert.Equal(1, w.Data.leaf);
        Assert.Equal(broken, File.ReadAllBytes(Path.Combine(w.Folder, KeptName)));
        // The backup is the save file again, so the next start finds the same game.
        Assert.Equal(1, w.ReadSave().leaf);
        string line = OneLine(w, LogLevel.Warning);
        Assert.Contains(KeptName, line);
        Assert.Contains("loaded the backup", line);
    }

    [Fact]
    public void WithoutAReadableBackupTheFirstRunDataIsTaken()
    {
        using var w = AtMoment();
        byte[] broken = "not a save"u8.ToArray();
        byte[] brokenBackup = [0, 1, 0, 0, 0];
        File.WriteAllBytes(w.SavePath, broken);
        File.WriteAllBytes(w.BackupPath, brokenBackup);

        w.Start();

        Assert.Same(w.FirstRun, w.Data);
        Assert.Equal(GameDataWriter.ToBytes(w.FirstRun), File.ReadAllBytes(w.SavePath));
        Assert.Equal(broken, File.ReadAllBytes(Path.Combine(w.Folder, KeptName)));
        Assert.Equal(brokenBackup, File.ReadAllBytes(Path.Combine(w.Folder, "gameData.gd.bak.corrupt-2024-05-06_07-08-09")));
        string line = OneLine(w, LogLevel.Error);
        Assert.Contains("backup could not be read either", line);
        Assert.Contains("first-run data", line);
    }

    [Fact]
    public void AKeptFileIsNeverOverwrittenByALaterOne()
    {
        using var w = AtMoment();
        File.WriteAllBytes(Path.Combine(w.Folder, KeptName), [7]);
        File.WriteAllBytes(w.SavePath, [8]);

        w.Start();

        Assert.Equal([7], File.ReadAllBytes(Path.Combine(w.Folder, KeptName)));
        Assert.Equal([8], File.ReadAllBytes(Path.Combine(w.Folder, KeptName + "-2")));
    }

    [Fact]
    public void AnUnreadableFileThatCannotBeKeptAsideIsNeverWrittenOver()
    {
        using var w = new StoreWorld { Prepare = saver => saver.FileOnDisk.BeforeKeepAside = _ => throw new IOException("Device or resource busy") };
        byte[] broken = [1, 2, 3];
        File.WriteAllBytes(w.SavePath, broken);

        w.Start();
        w.Manager.AddLeaf(10);

        Assert.Equal(broken, File.ReadAllBytes(w.SavePath));
        Assert.Equal(0, w.Saves);
        Assert.Contains("nothing will be saved until the game restarts", OneLine(w, LogLevel.Error));
        Assert.Contains(w.Log.Messages(LogLevel.Error), m => m.StartsWith("Game not saved: "));
        Assert.Equal(10, w.Data.leaf);
    }
}
