/*
 * Checks where the ad settings come from when a settings file, environment variables and built-in
 * defaults compete. Each case writes an optional file to a temporary folder, passes Load a lookup
 * function in place of the real environment, and compares the ad unit id and the video switch.
 * Unusable input has to end in the default and not in an exception.
 */
using CarpetRails.Platform;

namespace CarpetRails.Tests.Economy;

public class AdSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cr-ads-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// The two settings are resolved separately. In the fourth row the blank id variable is ignored
    /// and "from-file" stays, while "yes" still overrides the file's false. Malformed JSON, a list,
    /// a number as id, a line break in the id and an id of 500 characters all give the default id.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Cases => new()
    {
        // ads.json (null: none), unit id variable, videos variable, expected id, expected videos available
        { null, null, null, AdSettings.DefaultRewardedAdUnitId, true },
        { """{"rewardedAdUnitId":"from-file","localVideosAvailable":false}""", null, null, "from-file", false },
        { """{"rewardedAdUnitId":"from-file"}""", "from-env", "none", "from-env", false },
        { """{"rewardedAdUnitId":"from-file","localVideosAvailable":false}""", "  ", "yes", "from-file", true },
        { "not json at all", null, null, AdSettings.DefaultRewardedAdUnitId, true },
        { """["a list"]""", null, null, AdSettings.DefaultRewardedAdUnitId, true },
        { """{"rewardedAdUnitId":42}""", null, null, AdSettings.DefaultRewardedAdUnitId, true },
        { null, "bad\nid", null, AdSettings.DefaultRewardedAdUnitId, true },
        { null, new string('x', 500), null, AdSettings.DefaultRewardedAdUnitId, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_environment_wins_over_the_file_and_a_bad_value_falls_back_to_the_default(string file, string unitVariable, string videosVariable, string id, bool available)
    {
        if (file != null) File.WriteAllText(Path.Combine(_folder, AdSettings.FileName), file);
        // A null value and a missing key look the same to Load, since GetValueOrDefault returns
        // null for both.
        var env = new Dictionary<string, string> { [AdSettings.UnitIdVariable] = unitVariable, [AdSettings.LocalVideosVariable] = videosVariable };
        AdSettings settings = AdSettings.Load(_folder, name => env.GetValueOrDefault(name));
        Assert.Equal(id, settings.RewardedAdUnitId);
        Assert.Equal(available, settings.LocalVideosAvailable);
    }

    [Fact]
    public void A_settings_file_too_big_to_be_one_falls_back_to_the_default()
    {
        // The JSON is well formed and holds an id, but 70 * 1024 = 71,680 spaces of padding make
        // the file too large, so its id must not be used.
        File.WriteAllText(Path.Combine(_folder, AdSettings.FileName), "{\"rewardedAdUnitId\":\"" + new string('x', 100) + "\", \"pad\":\"" + new string(' ', 70 * 1024) + "\"}");
        Assert.Equal(AdSettings.DefaultRewardedAdUnitId, AdSettings.Load(_folder, _ => null).RewardedAdUnitId);
    }
}
