/*
 * Checks how the desktop start refuses bad options and missing displays. The first tests call
 * LaunchChecks directly with paths in a temporary folder and with scene names. The later ones
 * start the real executable through Launch and compare its exit status and error output, because
 * the order of the checks shows only in a whole run. xUnit makes a new instance for each test
 * case, so each case gets a folder of its own, removed in Dispose.
 */
using System.Diagnostics;
using CarpetRails.Desktop;

namespace CarpetRails.Tests.Desktop;

public sealed class LaunchChecksTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("carpetrails-launch-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string At(string name) => Path.Combine(folder, name);

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_and_a_missing_one_is_made()
    {
        File.WriteAllText(At("file"), "");

        Assert.Contains("names the file", LaunchChecks.DataFolder(At("file"), out string none));
        Assert.Null(none);
        // A folder cannot be created beneath a path that is a plain file, so this reaches the
        // failure of the creation itself.
        Assert.Contains("cannot be made", LaunchChecks.DataFolder(Path.Combine(At("file"), "below"), out _));

        // Both "new" and "data" are missing here, so the parent has to be made as well.
        Assert.Null(LaunchChecks.DataFolder(At("new/data"), out string made));
        Assert.True(Directory.Exists(made));
    }

    /// <summary>
    /// A null in the second column means the path is accepted. The "deeper" row has its file two
    /// levels up, so checking the immediate parent alone would miss it.
    /// </summary>
    [Theory]
    [InlineData("file/shot.png", "is a file, not a folder")]
    [InlineData("file/deeper/shot.png", "is a file, not a folder")]
    [InlineData("folder", "is a folder")]
    [InlineData("new/shot.png", null)]
    [InlineData("shot.png", null)]
    public void A_screenshot_path_is_checked_before_the_window_opens(string path, string says)
    {
        File.WriteAllText(At("file"), "");
        Directory.CreateDirectory(At("folder"));

        string problem = LaunchChecks.Screenshot(At(path));

        if (says == null)
        {
            Assert.Null(problem);
            // An accepted path also has its parent folder made: for "new/shot.png", "new" exists
            // afterwards.
            Assert.True(Directory.Exists(Path.GetDirectoryName(At(path))));
        }
        else Assert.Contains(says, problem);
    }

    [Theory]
    [InlineData("calm", "Calm")]
    [InlineData("CALM", "Calm")]
    [InlineData("Calm", "Calm")]
    [InlineData("UI-Gallery", "ui-gallery")]
    [InlineData("Cal", null)]
    public void Scene_names_match_without_regard_to_case_and_an_unknown_one_lists_the_valid_ones(string wanted, string found)
    {
        // The result is the registered spelling, not the typed one: "UI-Gallery" gives
        // "ui-gallery". "Cal" gives null although it begins "Calm", so a prefix is not enough.
        string[] registered = ["Entrance", "Calm", "ui-gallery"];

        Assert.Equal(found, LaunchChecks.SceneName(registered, wanted, out string problem));

        if (found == null) Assert.Equal("There is no scene named 'Cal'. The scenes are: Entrance, Calm, ui-gallery.", problem);
        else Assert.Null(problem);
    }

    /// <summary>Runs the game's executable with its own environment; its exit status and what it wrote to the error output.</summary>
    private (int status, string error) Launch(Dictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (string a in args) start.ArgumentList.Add(a);
        // The inherited display variables are removed before the test's own are added. In the
        // other order the test's value would be lost, and without the removal a developer's real
        // display could be used.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (k, v) in environment) start.Environment[k] = v;
        using Process p = Process.Start(start);
        string error = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        // False after 60 seconds means the process is still running, and ExitCode can be read only
        // once it has ended.
        Assert.True(p.WaitForExit(60_000));
        return (p.ExitCode, error);
    }

    /// <summary>
    /// The LANG row sets neither display variable, which makes it the case with no display at all.
    /// </summary>
    [Theory]
    [InlineData("DISPLAY", ":987", "cannot be opened")]
    [InlineData("DISPLAY", "garbage", "cannot be opened")]
    [InlineData("WAYLAND_DISPLAY", "wayland-0", "Only a Wayland display")]
    [InlineData("LANG", "C", "No display found")]
    public void A_display_that_cannot_be_reached_ends_the_start_with_status_2_and_says_why(string variable, string value, string says)
    {
        var (status, error) = Launch(new() { [variable] = value }, "--data-dir", At("data"), "--frames", "1");

        Assert.Equal(Program.NoDisplay, status);
        Assert.Contains(says, error);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_before_any_window_is_asked_for()
    {
        File.WriteAllText(At("file"), "");

        // The empty environment leaves no display either, so getting BadOptions rather than
        // NoDisplay shows that the folder is checked first.
        var (status, error) = Launch(new(), "--data-dir", At("file"), "--frames", "1");

        Assert.Equal(Program.BadOptions, status);
        Assert.Contains("names the file", error);
        // Stack trace lines in .NET begin with this text, so the user must get a message and not
        // an exception dump.
        Assert.DoesNotContain("   at ", error);
    }
}
