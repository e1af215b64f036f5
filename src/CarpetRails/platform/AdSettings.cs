using System.Text.Json;
using CarpetRails.Engine;

namespace CarpetRails.Platform;

/// <summary>
/// The advertising settings of the build: the rewarded-ad unit identifier, taken from the environment,
/// else from "ads.json" in the data folder, else the default. The identifier is only ever handed to the ad
/// service as a name; nothing reads it as a path or a command.
/// </summary>
public sealed class AdSettings
{
    public const string DefaultRewardedAdUnitId = "carpetrails-rewarded-video";
    public const string UnitIdVariable = "CARPETRAILS_REWARDED_AD_UNIT_ID";
    /// <summary>"none" makes the local video service report that no video is available.</summary>
    public const string LocalVideosVariable = "CARPETRAILS_LOCAL_VIDEOS";
    public const string FileName = "ads.json";
    private const int MaxIdLength = 200;
    private const long MaxFileBytes = 64 * 1024;

    public string RewardedAdUnitId { get; init; } = DefaultRewardedAdUnitId;
    public bool LocalVideosAvailable { get; init; } = true;

    public static AdSettings Load(string dataFolder, Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string id = null;
        bool? available = null;
        string path = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FileName);
        if (path != null && File.Exists(path))
        {
            try
            {
                // Only an ordinary, small file: a settings file is never worth a hang or a huge read.
                using JsonDocument doc = JsonDocument.Parse(RegularFile.ReadAllBytes(path, MaxFileBytes));
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                {
                    if (doc.RootElement.TryGetProperty("rewardedAdUnitId", out JsonElement e) && e.ValueKind == JsonValueKind.String) id = e.GetString();
                    if (doc.RootElement.TryGetProperty("localVideosAvailable", out JsonElement a) && a.ValueKind is JsonValueKind.True or JsonValueKind.False) available = a.GetBoolean();
                }
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Ad settings in {FileName} not read: {ex.Message}");
            }
        }
        string fromEnvironment = environment(UnitIdVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) id = fromEnvironment;
        string videos = environment(LocalVideosVariable);
        if (!string.IsNullOrWhiteSpace(videos)) available = !string.Equals(videos.Trim(), "none", StringComparison.OrdinalIgnoreCase);
        return new AdSettings
        {
            RewardedAdUnitId = Clean(id) ?? DefaultRewardedAdUnitId,
            LocalVideosAvailable = available ?? true,
        };
    }

    private static string Clean(string id)
    {
        id = id?.Trim();
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength || id.Any(char.IsControl)) return null;
        return id;
    }
}
