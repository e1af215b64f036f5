/*
 * Checks that a failed file write leaves the old contents whole, and that reads refuse the wrong
 * kind or size of file. Most AtomicFile tests start from WrittenThrice, write once more, and then
 * look at the file, its backup and both checksums. Failures are brought in through hooks:
 * BeforeStep and FlushToDisk on the AtomicFile object, and the static BeforeOpen on RegularFile.
 * Both classes work in a temporary folder that Dispose deletes.
 */
using System.Diagnostics;
using CarpetRails.Engine;

namespace CarpetRails.Engine.Tests.Files;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("carpetrails-files-").FullName;
    private string FilePath => Path.Combine(folder, "game.dat");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static byte[] B(params byte[] bytes) => bytes;

    /// <summary>A file written three times: the file holds the third contents, the backup the second.</summary>
    private AtomicFile WrittenThrice()
    {
        var file = new AtomicFile(FilePath, keepBackup: true, withChecksum: true);
        // The first write finds nothing to back up, the second makes 1 the backup, and the third
        // has to replace that backup with 2. Three writes are thus the fewest that leave a backup
        // which has itself been replaced.
        file.Write(B(1));
        file.Write(B(2));
        file.Write(B(3));
        return file;
    }

    [Fact]
    public void Each_write_replaces_the_file_keeps_the_replaced_one_as_backup_and_both_checksums_hold()
    {
        AtomicFile file = WrittenThrice();

        Assert.Equal(B(3), File.ReadAllBytes(FilePath));
        Assert.Equal(B(2), File.ReadAllBytes(file.BackupPath));
        Assert.Equal(ChecksumCheck.Holds, AtomicFile.Verify(FilePath, B(3)));
        Assert.Equal(ChecksumCheck.Holds, AtomicFile.Verify(file.BackupPath, B(2)));
        // Verify judges the bytes it is handed against the stored checksum, so 9 is a mismatch
        // although the file on disk still holds 3.
        Assert.Equal(ChecksumCheck.Mismatch, AtomicFile.Verify(FilePath, B(9)));
        Assert.Equal(ChecksumCheck.Mismatch, AtomicFile.Verify(file.BackupPath, B(9)));
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(AtomicFile.TemporarySuffix));
    }

    [Fact]
    public void A_file_without_a_checksum_file_is_reported_as_missing_and_a_damaged_checksum_file_as_a_mismatch()
    {
        File.WriteAllBytes(FilePath, B(5));
        Assert.Equal(ChecksumCheck.Missing, AtomicFile.Verify(FilePath, B(5)));

        File.WriteAllText(AtomicFile.ChecksumPathOf(FilePath), "not a hash\n");
        // A checksum file that cannot be read as one must not count as Missing, or damage would
        // look like a file that never had a checksum.
        Assert.Equal(ChecksumCheck.Mismatch, AtomicFile.Verify(FilePath, B(5)));
    }

    [Fact]
    public void The_first_write_over_a_file_from_before_checksums_keeps_it_as_a_backup_that_verifies()
    {
        File.WriteAllBytes(FilePath, B(7));
        var file = new AtomicFile(FilePath, keepBackup: true, withChecksum: true);

        file.Write(B(8));

        // The old file had no checksum to pass on, so Write has to make one for 7 while turning it
        // into the backup.
        Assert.Equal(ChecksumCheck.Holds, AtomicFile.Verify(file.BackupPath, B(7)));
    }

    [Fact]
    public void Contents_that_changed_on_the_disk_stay_marked_as_changed_when_they_become_the_backup()
    {
        AtomicFile file = WrittenThrice();
        // This goes around AtomicFile, so the checksum on disk is still the one for 3.
        File.WriteAllBytes(FilePath, B(9));

        file.Write(B(4));

        Assert.Equal(B(9), File.ReadAllBytes(file.BackupPath));
        // The backup takes over the checksum for 3 along with the contents 9. A checksum made
        // afresh from the 9 would pass the changed contents off as good.
        Assert.Equal(ChecksumCheck.Mismatch, AtomicFile.Verify(file.BackupPath, B(9)));
        Assert.Equal(ChecksumCheck.Holds, AtomicFile.Verify(FilePath, B(4)));
    }

    /// <summary>
    /// ReplaceBackup is left out because a failure there does not fail the write; it has its own
    /// test below.
    /// </summary>
    public static TheoryData<AtomicFileStep> FailingSteps => new()
    {
        AtomicFileStep.WriteTemporary, AtomicFileStep.FlushTemporary, AtomicFileStep.WriteChecksum,
        AtomicFileStep.LinkBackup, AtomicFileStep.Replace,
    };

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void A_step_that_fails_before_the_replace_leaves_the_file_and_its_backup_as_they_were(AtomicFileStep failing)
    {
        AtomicFile file = WrittenThrice();
        // The hook throws before the step is carried out, so even with Replace the file itself has
        // not been touched yet.
        file.BeforeStep = step => { if (step == failing) throw new IOException("disk gone"); };

        Assert.Throws<IOException>(() => file.Write(B(4)));

        Assert.Equal(B(3), File.ReadAllBytes(FilePath));
        Assert.Equal(B(2), File.ReadAllBytes(file.BackupPath));
        Assert.Equal(ChecksumCheck.Holds, AtomicFile.Verify(FilePath, B(3)));
        Assert.Equal(ChecksumCheck.Holds, AtomicFile.Verify(file.BackupPath, B(2)));
        // A leftover temporary file of the checksum is allowed here, but not one of the contents.
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(AtomicFile.TemporarySuffix) && !f.EndsWith(".sum.tmp"));

        // The next write goes through, and both copies are again what their checksums say.
        file.BeforeStep = null;
        file.Write(B(5));
        // The backup is 3, the last contents that were really in place; the failed 4 leaves no
        // trace.
        Assert.Equal(B(3), File.ReadAllBytes(file.BackupPath));
        Assert.Equal(ChecksumCheck.Holds, AtomicFile.Verify(FilePath, B(5)));
        Assert.Equal(ChecksumCheck.Holds, AtomicFile.Verify(file.BackupPath, B(3)));
    }

    [Fact]
    public void A_flush_the_disk_refuses_fails_the_write_even_when_the_platform_flush_says_nothing()
    {
        AtomicFile file = WrittenThrice();
        // The hook reports failure through its return value and does not throw, so Write has to
        // turn a result other than zero into the IOException itself.
        file.FlushToDisk = _ => 5; // EIO

        var error = Assert.Throws<IOException>(() => file.Write(B(4)));

        Assert.Contains("did not take", error.Message);
        Assert.Equal(B(3), File.ReadAllBytes(FilePath));
        Assert.Equal(B(2), File.ReadAllBytes(file.BackupPath));
    }

    [Fact]
    public void When_only_the_backup_cannot_take_its_name_the_write_succeeds_and_the_older_backup_stays_whole()
    {
        AtomicFile file = WrittenThrice();
        // By this step the new contents are already in place, so it is too late to fail the write.
        // The error text goes to BackupProblem instead, and the backup stays at 2 where a full
        // write would have made it 3.
        file.BeforeStep = step => { if (step == AtomicFileStep.ReplaceBackup) throw new IOException("no rename"); };

        file.Write(B(4));

        Assert.Equal(B(4), File.ReadAllBytes(FilePath));
        Assert.Equal(B(2), File.ReadAllBytes(file.BackupPath));
        Assert.Equal("no rename", file.BackupProblem);
        Assert.Equal(ChecksumCheck.Holds, AtomicFile.Verify(FilePath, B(4)));
        Assert.Equal(ChecksumCheck.Holds, AtomicFile.Verify(file.BackupPath, B(2)));
    }

    [Fact]
    public void A_plain_write_leaves_no_backup_and_no_checksum_file()
    {
        AtomicFile.WriteAllBytes(FilePath, B(1));
        AtomicFile.WriteAllBytes(FilePath, B(2));

        // The second write replaces an existing file, so a backup, checksum or temporary file
        // would show up in this listing.
        Assert.Equal([FilePath], Directory.GetFiles(folder));
        Assert.Equal(B(2), File.ReadAllBytes(FilePath));
    }
}

public sealed class RegularFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("carpetrails-files-").FullName;
    private string FilePath => Path.Combine(folder, "game.dat");

    public void Dispose()
    {
        // The hook is static and outlives the test object; left set, it would also run in the
        // reads of later tests.
        RegularFile.BeforeOpen = null;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_named_pipe_is_refused_at_once_instead_of_waiting_for_a_writer()
    {
        if (OperatingSystem.IsWindows()) return;
        Process.Start("mkfifo", FilePath).WaitForExit();
        // File.Exists is true for a pipe as well, so it cannot be used to tell one from a regular
        // file.
        Assert.True(File.Exists(FilePath));

        // Opening a pipe for reading normally blocks until someone opens it for writing. The read
        // runs as a task raced against ten seconds, so that a hang becomes a failed test and does
        // not stop the run.
        var read = Task.Run(() => RegularFile.ReadAllBytes(FilePath, 1024));

        Assert.Same(read, Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))).Result);
        Assert.IsType<NotARegularFileException>(read.Exception?.InnerException);
    }

    [Fact]
    public void A_folder_a_missing_file_and_a_too_large_file_are_each_refused_with_their_own_error()
    {
        Directory.CreateDirectory(FilePath);
        Assert.Throws<NotARegularFileException>(() => RegularFile.ReadAllBytes(FilePath, 1024));
        Directory.Delete(FilePath);

        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(FilePath, 1024));

        File.WriteAllBytes(FilePath, new byte[10]);
        Assert.Throws<FileTooLargeException>(() => RegularFile.ReadAllBytes(FilePath, 9));
        // The limit is inclusive: 10 bytes are refused at 9 and accepted at 10.
        Assert.Equal(new byte[10], RegularFile.ReadAllBytes(FilePath, 10));
    }

    [Fact]
    public void A_brief_refusal_is_tried_again_and_a_lasting_one_is_reported_after_the_last_attempt()
    {
        File.WriteAllBytes(FilePath, [1, 2]);
        int attempts = 0;
        // The first two opens fail and the third goes through, so attempts counts all tries, not
        // just the repeats.
        RegularFile.BeforeOpen = _ => { if (++attempts < 3) throw new IOException("Too many open files"); };

        Assert.Equal([1, 2], RegularFile.ReadAllBytes(FilePath, 1024, attempts: 3, retryDelay: TimeSpan.Zero));
        Assert.Equal(3, attempts);

        attempts = 0;
        // UnauthorizedAccessException does not derive from IOException, so the retry has to cover
        // both, and the last error must come out with its own type.
        RegularFile.BeforeOpen = _ => { attempts++; throw new UnauthorizedAccessException("EACCES"); };
        Assert.Throws<UnauthorizedAccessException>(() => RegularFile.ReadAllBytes(FilePath, 1024, attempts: 3, retryDelay: TimeSpan.Zero));
        Assert.Equal(3, attempts);
    }
}
