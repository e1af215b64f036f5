namespace CarpetRails.Desktop;

/// <summary>
/// Checks of the command line that need the file system or the scene list, made before the window
/// opens, so a mistyped option ends with one clear line instead of a stack trace after the last frame.
/// Each answers null when all is well, else the message for the player.
/// </summary>
public static class LaunchChecks
{
    /// <summary>The data folder (made when missing), or why it cannot be used.</summary>
    public static string DataFolder(string requested, out string folder)
    {
        folder = null;
        string chosen = !string.IsNullOrWhiteSpace(requested) ? requested
            : Environment.GetEnvironmentVariable(Engine.DataFolder.EnvironmentVariable) is { Length: > 0 } env ? env
            : null;
        string option = requested != null ? "--data-dir" : Engine.DataFolder.EnvironmentVariable;
        if (chosen != null && File.Exists(chosen)) return $"{option} names the file {Path.GetFullPath(chosen)}; it needs a folder for the saved game, pictures and log.";
        try
        {
            folder = Engine.DataFolder.Resolve(chosen);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The data folder {chosen ?? Engine.DataFolder.DefaultFolder()} cannot be made: {e.Message}";
        }
    }

    /// <summary>Whether a screenshot can be written at the path; its folder is made when missing.</summary>
    public static string Screenshot(string path)
    {
        if (path == null) return null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot {path} is not a file name: {e.Message}";
        }
        if (Directory.Exists(full)) return $"--screenshot {full} is a folder; give the name of the PNG file to write.";
        string folder = Path.GetDirectoryName(full);
        for (string up = folder; up != null; up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up)) return $"--screenshot cannot write into {folder}: {up} is a file, not a folder.";
        }
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot cannot make the folder {folder}: {e.Message}";
        }
    }

    /// <summary>Whether a layout file named on the command line is there to be opened; what is in it is the game's to judge.</summary>
    public static string Layout(string path)
    {
        if (path == null) return null;
        if (Directory.Exists(path)) return $"{path} is a folder; give the layout file (.carpetrails) to open.";
        if (!File.Exists(path)) return $"There is no layout file at {path}.";
        return null;
    }

    /// <summary>The registered scene whose name matches without regard to case, or null with the list of valid names.</summary>
    public static string SceneName(IReadOnlyList<string> registered, string wanted, out string problem)
    {
        string found = registered.FirstOrDefault(n => string.Equals(n, wanted, StringComparison.Ordinal))
            ?? registered.FirstOrDefault(n => string.Equals(n, wanted, StringComparison.OrdinalIgnoreCase));
        problem = found == null ? $"There is no scene named '{wanted}'. The scenes are: {string.Join(", ", registered)}." : null;
        return found;
    }
}
