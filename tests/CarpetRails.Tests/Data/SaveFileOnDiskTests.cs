/*
 * Runs the game's saving and loading against real files in the folder of a StoreWorld and checks
 * what is left on the disk, in memory, in the log and in the load report. Most tests put files in
 * place, call Start to load them, change the balance with AddLeaf, which saves, and then look at
 * the results. Failures are forced through hooks on the saver's disk code and on RegularFile. The
 * rule behind them all is that a failed save leaves the old file whole and that an unreadable file
 * is kept, not written over.
 */
using CarpetRails.Data;
using CarpetRails.Engine;

namespace CarpetRails.Tests.Data;

public class SaveFileOnDiskTests
{
    /// <summary>
    /// A fixed time makes the name of a kept file predictable: KeptName is the save's name,
    /// ".corrupt-" and this moment down to the second.
    /// </summary>
    private static readonly DateTime Moment = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Local);
    private const string KeptName = "gameData.gd.corrupt-2024-05-06_07-08-09";

    /// <summary>
    /// The world is returned unstarted, so a test can put its files in place before Start loads
    /// them.
    /// </summary>
    private static StoreWorld AtMoment() => new() { Prepare = saver => saver.clock = () => Moment };

    /// <summary>
    /// Files that differ only in their balance let a test tell from one number which of them was
    /// loaded.
    /// </summary>
    private static GameData Saved(int leaf)
    {
        var data = SampleSaves.Small();
        data.leaf = leaf;
        return data;
    }

    /// <summary>
    /// Exactly one entry may match, so a missing line fails and so does the same trouble reported
    /// twice at this level.
    /// </summary>
    private static string OneLine(StoreWorld w, LogLevel level) =>
        Assert.Single(w.Log.Entries, e => e.Level == level && e.Message.StartsWith("The save file could not be read")).Message;

    [Fact]
    public void EverySaveReplacesTheFileAndKeepsThePreviousAsBackup()
    {
        using var w = new StoreWorld().Start();

        // The first call saves a balance of 5. The second moves that file to the backup and writes
        // 5 + 7 = 12.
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
        // Start saves too, so the count is taken here and compared later instead of being expected
        // to be a fixed number.
        int saves = w.Saves;
        // Failing at the replace step means the new content has already gone to the temporary file
        // while the save file is still untouched, the moment at which a half-done save would show.
        w.Saver.FileOnDisk.Disk.BeforeStep = step => { if (step == AtomicFileStep.Replace) throw new IOException("power lost"); };

        w.Manager.AddLeaf(100);

        Assert.Equal(5, w.ReadSave().leaf);
        Assert.Equal(saves, w.Saves);
        Assert.Contains("Game not saved: power lost", w.Log.Messages(LogLevel.Error));
        Assert.False(File.Exists(w.SavePath + ".tmp"));

        // The game goes on; the next save writes everything.
        w.Saver.FileOnDisk.Disk.BeforeStep = null;
        w.Manager.AddLeaf(1);
        // 5 + 100 + 1: the failed save lost nothing in memory, so the next one carries the 100 as
        // well.
        Assert.Equal(106, w.ReadSave().leaf);
    }

    [Fact]
    public void AWriteTheDiskRefusesIsLoggedAndLeavesTheOldFile()
    {
        using var w = new StoreWorld().Start();
        // Start has already written a save, so there is an old file to compare with.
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
        // The first 100 bytes of a valid save, as if writing had stopped midway: the beginning is
        // right and the rest is missing.
        byte[] broken = GameDataWriter.ToBytes(Saved(leaf: 2))[..100];
        File.WriteAllBytes(w.SavePath, broken);
        File.WriteAllBytes(w.BackupPath, GameDataWriter.ToBytes(Saved(leaf: 1)));

        w.Start();

        Assert.Equal(1, w.Data.leaf);
        // The kept file must be the damaged one byte for byte, so that something may still be
        // recovered from it.
        Assert.Equal(broken, File.ReadAllBytes(Path.Combine(w.Folder, KeptName)));
        // The backup is the save file again, so the next start finds the same game.
        Assert.Equal(1, w.ReadSave().leaf);
        string line = OneLine(w, LogLevel.Warning);
        Assert.Contains(KeptName, line);
        Assert.Contains("loaded the backup", line);
        Assert.Equal(SaveLoadOutcome.BackupTaken, w.Saver.loadReport.Outcome);
        Assert.Equal(KeptName, w.Saver.loadReport.KeptAs);
    }

    [Fact]
    public void WithoutAReadableBackupTheFirstRunDataIsTaken()
    {
        using var w = AtMoment();
        // The two broken contents differ, so the checks below can tell which file was kept under
        // which name.
        byte[] broken = "not a save"u8.ToArray();
        byte[] brokenBackup = [0, 1, 0, 0, 0];
        File.WriteAllBytes(w.SavePath, broken);
        File.WriteAllBytes(w.BackupPath, brokenBackup);

        w.Start();

        // The very object from the world is used, not a copy, and it is also written out as the
        // new save.
        Assert.Same(w.FirstRun, w.Data);
        Assert.Equal(GameDataWriter.ToBytes(w.FirstRun), File.ReadAllBytes(w.SavePath));
        Assert.Equal(broken, File.ReadAllBytes(Path.Combine(w.Folder, KeptName)));
        Assert.Equal(brokenBackup, File.ReadAllBytes(Path.Combine(w.Folder, "gameData.gd.bak.corrupt-2024-05-06_07-08-09")));
        string line = OneLine(w, LogLevel.Error);
        Assert.Contains("backup could not be read either", line);
        Assert.Contains("first-run data", line);
        Assert.Equal(SaveLoadOutcome.FirstRunTaken, w.Saver.loadReport.Outcome);
    }

    [Fact]
    public void AKeptFileIsNeverOverwrittenByALaterOne()
    {
        using var w = AtMoment();
        // Takes the name that the fixed clock will produce, so the kept file has to move on to the
        // same name with "-2".
        File.WriteAllBytes(Path.Combine(w.Folder, KeptName), [7]);
        File.WriteAllBytes(w.SavePath, [8]);

        w.Start();

        Assert.Equal([7], File.ReadAllBytes(Path.Combine(w.Folder, KeptName)));
        Assert.Equal([8], File.ReadAllBytes(Path.Combine(w.Folder, KeptName + "-2")));
    }

    [Fact]
    public void AnUnreadableFileThatCannotBeKeptAsideIsNeverWrittenOver()
    {
        // With keeping aside impossible, a later save would destroy the only copy of the
        // unreadable file. The saver therefore has to stop saving for the whole session.
        using var w = new StoreWorld { Prepare = saver => saver.FileOnDisk.BeforeKeepAside = _ => throw new IOException("Device or resource busy") };
        byte[] broken = [1, 2, 3];
        File.WriteAllBytes(w.SavePath, broken);

        w.Start();
        w.Manager.AddLeaf(10);

        Assert.Equal(broken, File.ReadAllBytes(w.SavePath));
        Assert.Equal(0, w.Saves);
        Assert.Contains("nothing will be saved until the game restarts", OneLine(w, LogLevel.Error));
        Assert.Contains(w.Log.Messages(LogLevel.Error), m => m.StartsWith("Game not saved: "));
        // Play continues in memory from the first-run balance of 0, even though nothing reaches
        // the disk.
        Assert.Equal(10, w.Data.leaf);
    }

    // ------------------------------------------------------------------ the file system's bad days

    private static StoreWorld NoWaiting() => new() { Prepare = saver => { saver.clock = () => Moment; saver.FileOnDisk.RetryDelay = TimeSpan.Zero; } };

    /// <summary>
    /// Lists folders and pipes as well as files, since the save path is one of those in some tests
    /// and would be missed by a search for files alone.
    /// </summary>
    private static string[] KeptFiles(StoreWorld w) =>
        Directory.GetFileSystemEntries(w.Folder).Where(f => f.Contains(SaveFile.CorruptInfix)).ToArray();

    [Fact]
    public void ABriefRefusalOfTheFileSystemIsTriedAgainAndTheSaveLoads()
    {
        using var w = NoWaiting();
        w.WriteSave(Saved(leaf: 7));
        int opens = 0;
        // Opens one and two throw and the third goes through, so the load succeeds only if it
        // tries at least three times. NoWaiting sets the delay between tries to zero.
        RegularFile.BeforeOpen = _ => { if (++opens < 3) throw new IOException("Too many open files"); };
        try
        {
            w.Start();
        }
        finally
        {
            // The hook is static and outlives this world; left in place, it would reach into other
            // tests.
            RegularFile.BeforeOpen = null;
        }

        Assert.Equal(7, w.Data.leaf);
        Assert.Empty(KeptFiles(w));
        Assert.False(w.Saver.loadReport.NeedsTelling);
    }

    /// <summary>
    /// An unreadable path is a different case from damaged content: the file may be fine and merely
    /// out of reach, so it must be neither moved nor replaced.
    /// </summary>
    public static TheoryData<string> Unreadable => new() { "refused", "folder", "pipe" };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void ASaveFileThatCannotBeReadIsLeftAloneAndTheGameRunsWithoutSaving(string trouble)
    {
        using var w = NoWaiting();
        byte[] save = GameDataWriter.ToBytes(Saved(leaf: 7));
        // The balances tell the sources apart: the backup's 3 ends at 3 + 10 + 1 = 14, the save's
        // 7 would end at 18.
        byte[] backup = GameDataWriter.ToBytes(Saved(leaf: 3));
        File.WriteAllBytes(w.BackupPath, backup);
        switch (trouble)
        {
            case "refused":
                File.WriteAllBytes(w.SavePath, save);
                // Refuses this one path on every try, so trying again does not help, while the
                // backup can still be opened.
                RegularFile.BeforeOpen = path => { if (path == w.SavePath) throw new UnauthorizedAccessException("Permission denied"); };
                break;
            case "folder":
                Directory.CreateDirectory(w.SavePath);
                break;
            case "pipe":
                // There is no mkfifo command on Windows, so this case ends there without checking
                // anything.
                if (OperatingSystem.IsWindows()) return;
                // Waits until the pipe exists. Nobody writes to it, so a plain blocking open for
                // reading would hang the game at start.
                System.Diagnostics.Process.Start("mkfifo", w.SavePath).WaitForExit();
                break;
        }
        try
        {
            w.Start();
            w.Manager.AddLeaf(10);
            w.Manager.AddLeaf(1);
        }
        finally
        {
            RegularFile.BeforeOpen = null;
        }

        if (trouble == "refused") Assert.Equal(save, File.ReadAllBytes(w.SavePath));
        if (trouble == "folder") Assert.True(Directory.Exists(w.SavePath));
        Assert.Equal(backup, File.ReadAllBytes(w.BackupPath));
        Assert.Empty(KeptFiles(w));
        // The game goes on from the backup, and says once that it does not save.
        Assert.Equal(14, w.Data.leaf);
        Assert.Equal(0, w.Saves);
        // Two changes were made with saving off, yet the player's log gets one line, not one for
        // each attempt.
        Assert.Single(w.Log.Messages(LogLevel.Error), m => m.StartsWith("Game not saved: "));
        SaveLoadReport report = w.Saver.loadReport;
        Assert.Equal(SaveLoadOutcome.Unreadable, report.Outcome);
        Assert.True(report.SavingOff);
        Assert.True(report.NeedsTelling);
        Assert.Contains("Nothing will be saved until you restart", report.PlayerMessage);
    }

    [Fact]
    public void AFlushTheDiskRefusesIsNotReportedAsSavedAndKeepsTheOldFile()
    {
        using var w = new StoreWorld().Start();
        w.Manager.AddLeaf(5);
        byte[] before = File.ReadAllBytes(w.SavePath);
        int saves = w.Saves;
        // A result other than zero means the data may not have reached the disk, so the save must
        // count as failed before it replaces the old file.
        w.Saver.FileOnDisk.Disk.FlushToDisk = _ => 5; // EIO

        w.Manager.AddLeaf(100);

        Assert.Equal(before, File.ReadAllBytes(w.SavePath));
        Assert.Equal(saves, w.Saves);
        Assert.Single(w.Log.Messages(LogLevel.Error), m => m.StartsWith("Game not saved: ") && m.Contains("did not take"));
    }

    // ------------------------------------------------------------------ checksums

    private const int OlderLeaf = 0x0A0B0C01, NewerLeaf = 0x0A0B0C02;

    /// <summary>Two saves through the game's own writer: the file holds <see cref="NewerLeaf"/>, the backup <see cref="OlderLeaf"/>.</summary>
    private static void SavedTwice(StoreWorld w)
    {
        // Goes through SaveFile itself because its Write also records a checksum, which these
        // tests depend on. The second call turns the first file into the backup.
        var disk = new SaveFile(w.Folder);
        disk.Write(Saved(OlderLeaf));
        disk.Write(Saved(NewerLeaf));
    }

    /// <summary>Changes the balance inside a file on the disk the way a bad sector would: the file still reads.</summary>
    private static void ChangeLeafOnDisk(string path, int from, int to)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // The test balances are large, with four different bytes, so the search finds the balance
        // and not some small number elsewhere in the file.
        byte[] needle = BitConverter.GetBytes(from);
        int at = bytes.AsSpan().IndexOf(needle);
        Assert.True(at >= 0);
        // Four bytes replace four bytes, so lengths and record positions stay right and only the
        // checksum can reveal the change.
        BitConverter.GetBytes(to).CopyTo(bytes, at);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void AValueChangedOnTheDiskIsCaughtAndTheBackupWhoseChecksumHoldsIsTaken()
    {
        using var w = AtMoment();
        SavedTwice(w);
        ChangeLeafOnDisk(w.SavePath, NewerLeaf, 99);

        w.Start();

        Assert.Equal(OlderLeaf, w.Data.leaf);
        Assert.Equal(SaveLoadOutcome.BackupTaken, w.Saver.loadReport.Outcome);
        // The kept file still reads and gives 99, which shows that it was set aside for its
        // checksum and not for its structure.
        Assert.Equal(99, GameDataReader.Read(File.ReadAllBytes(Path.Combine(w.Folder, KeptName))).leaf);
        Assert.Equal(OlderLeaf, w.ReadSave().leaf);
        // Once the backup has become the save file, it needs a checksum that holds under its new
        // name too, or the next start would doubt it.
        Assert.Equal(ChecksumCheck.Holds, AtomicFile.Verify(w.SavePath, File.ReadAllBytes(w.SavePath)));
    }

    [Fact]
    public void WhenNeitherChecksumHoldsTheFileThatReadsIsUsedWithAWarningAndACopyIsKept()
    {
        using var w = AtMoment();
        SavedTwice(w);
        ChangeLeafOnDisk(w.SavePath, NewerLeaf, 99);
        ChangeLeafOnDisk(w.BackupPath, OlderLeaf, 98);
        byte[] doubtful = File.ReadAllBytes(w.SavePath);

        w.Start();

        // 99 and not 98: with both files in doubt, the save is preferred to the older backup.
        Assert.Equal(99, w.Data.leaf);
        Assert.Equal(SaveLoadOutcome.DoubtfulLoaded, w.Saver.loadReport.Outcome);
        Assert.True(w.Saver.loadReport.NeedsTelling);
        // A doubtful file stays in place and is copied, where an unreadable one is moved out of
        // the way.
        Assert.Equal(doubtful, File.ReadAllBytes(w.SavePath));
        Assert.Equal(doubtful, File.ReadAllBytes(Path.Combine(w.Folder, KeptName)));
        Assert.Contains(w.Log.Messages(LogLevel.Warning), m => m.StartsWith("The save file may be damaged"));
    }

    [Fact]
    public void ASaveFromBeforeChecksumsLoadsQuietlyAndTheNextSaveAddsOne()
    {
        using var w = new StoreWorld();
        // WriteSave leaves no checksum behind, unlike SaveFile.Write. A missing checksum must be
        // taken as an older save, not as damage.
        w.WriteSave(Saved(leaf: 7));

        w.Start();
        Assert.Equal(7, w.Data.leaf);
        Assert.False(w.Saver.loadReport.NeedsTelling);
        Assert.Null(w.Saver.loadReport.PlayerMessage);

        w.Manager.AddLeaf(1);
        Assert.Equal(ChecksumCheck.Holds, AtomicFile.Verify(w.SavePath, File.ReadAllBytes(w.SavePath)));
        // The backup is now the old file that came without a checksum, so the save has to add one
        // for it as well as for the new file.
        Assert.Equal(ChecksumCheck.Holds, AtomicFile.Verify(w.BackupPath, File.ReadAllBytes(w.BackupPath)));
    }
}
