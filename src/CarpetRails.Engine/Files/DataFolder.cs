namespace CarpetRails.Engine;

public enum RuntimePlatform
{
    /// <summary>Windows, Linux, macOS or a browser: mouse and keyboard.</summary>
    Desktop,
    /// <summary>Touches.</summary>
    Android,
}

/// <summary>Finds the per-user folder where the game keeps its save file, pictures and log.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CARPETRAILS_DATA_DIR";
    public const string AppFolderName = "CarpetRails";

    /// <summary>The folder to use: an explicit one, else the environment variable, else the platform's usual place. Created when missing.</summary>
    public static string Resolve(string explicitFolder)
    {
        string folder = !string.IsNullOrWhiteSpace(explicitFolder) ? explicitFolder
            : Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } env ? env
            : DefaultFolder();
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", AppFolderName);
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(!string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, ".local", "share"), AppFolderName);
    }
}

/// <summary>Facts about the running application.</summary>
public static class Application
{
    public static string PersistentDataPath => World.Current.DataPath;
    public static RuntimePlatform Platform => World.Current.Platform;
    public static bool IsAndroid => World.Current.Platform == RuntimePlatform.Android;
    public static bool IsDesktop => World.Current.Platform == RuntimePlatform.Desktop;
    public static void Quit() => World.Current.QuitRequested = true;
}
