using System.Globalization;
using CarpetRails.Engine;

namespace CarpetRails.Data;

/// <summary>
/// The player's choice of 3D detail: automatic (full size while frames keep their time, smaller on a slow
/// machine) or a fixed share of the window. It lives in a small file of its own beside the save file, so
/// the save format stays as it is; a missing or unreadable file means automatic.
/// </summary>
public static class GraphicsPreference
{
    public const string FileName = "graphics.txt";
    private const string Key = "render-scale";

    /// <summary>The choices the settings offer, in their order: what the player reads and the scale it stands for.</summary>
    public static readonly (string label, float scale)[] Choices =
    {
        ("Automatic", 0f),
        ("Full", 1f),
        ("Balanced", 0.8f),
        ("Fast", GraphicsSettings.MinScale),
    };

    public static string PathIn(World world) => Path.Combine(world.DataPath, FileName);

    /// <summary>Reads the choice into the world's picture settings.</summary>
    public static void Apply(World world)
    {
        world.Graphics.RenderScale = Read(PathIn(world));
    }

    /// <summary>Sets and keeps one of <see cref="Choices"/>; false (nothing kept) when the file cannot be written.</summary>
    public static bool Choose(World world, int choice)
    {
        float scale = Choices[Math.Clamp(choice, 0, Choices.Length - 1)].scale;
        world.Graphics.RenderScale = scale;
        try
        {
            File.WriteAllText(PathIn(world), $"{Key} {scale.ToString("0.0##", CultureInfo.InvariantCulture)}\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Write(LogLevel.Warning, $"The 3D detail setting could not be kept: {e.Message}");
            return false;
        }
    }

    /// <summary>The position in <see cref="Choices"/> of the world's present setting (the nearest one).</summary>
    public static int ChoiceOf(World world)
    {
        float now = world.Graphics.RenderScale;
        int best = 0;
        for (int i = 1; i < Choices.Length; i++)
            if (MathF.Abs(Choices[i].scale - now) < MathF.Abs(Choices[best].scale - now)) best = i;
        return best;
    }

    private static float Read(string path)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > 256) return 0f;
            string[] parts = File.ReadAllText(path).Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && parts[0] == Key && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
                return v;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0f;
    }
}
