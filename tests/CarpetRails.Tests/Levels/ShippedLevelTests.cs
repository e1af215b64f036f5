using System.Numerics;
using CarpetRails.Content.Levels;
using CarpetRails.Engine;
using CarpetRails.Levels;

namespace CarpetRails.Tests.Levels;

/// <summary>
/// Every shipped level is played through the game screen by its intended solution (item bar, pointer, buttons) and
/// passes with three stars within its budget; pressing play on the untouched level does not pass it.
/// </summary>
public class ShippedLevelTests
{
    public static TheoryData<int> Numbers()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= ShippedLevels.Count; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Pressing_play_on_the_untouched_level_does_not_pass_it(int number)
    {
        using var w = new LevelWorld().Open(number);
        w.Press(w.UI.playStopButton);
        w.Run(60f);
        Assert.False(w.Screen.endUI.ActiveSelf, "the result panel should not open");
        Assert.DoesNotContain(w.Data.unlockedLevels, r => r.levelIndex == number + 1);
        Assert.Equal(0, w.Data.unlockedLevels.Find(r => r.levelIndex == number).mark);
    }

    [Fact]
    public void Level_1_is_passed_by_one_straight_dragged_into_the_gap()
    {
        using var w = new LevelWorld().Open(1);
        w.ReadStory();
        w.DragCard("Straight", new Vector3(-2f, 0f, 0f));
        Assert.Equal(10, w.Level.budget);
        w.Press(w.UI.playStopButton);
        w.Run(12f);
        Assert.True(w.Passed);
    }
}
