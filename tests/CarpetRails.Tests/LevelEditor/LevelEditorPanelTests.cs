/*
 * Drives the level editor through simulated presses, typing and drop-down picks, in a fresh world
 * per test, and compares what the manager hands over with what was entered. The budget tests
 * follow typed text through reading, range limits and the note. The list tests add rows under a
 * heading, pick or remove, and read the rules back in row order. The editor must be opened before
 * its controls are used, because a press asserts that its target is active.
 */
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Levels;
using CarpetRails.Tests.Data;
using CarpetRails.Track;
using static CarpetRails.Levels.LevelEditorPanelBuilder;

namespace CarpetRails.Tests.LevelEditor;

/// <summary>The editor panel's rules, as a designer meets them in the free-build scene: the budget, the six lists and the rail toggles.</summary>
public class LevelEditorPanelTests
{
    [Fact]
    public void The_editor_switch_in_the_menu_opens_the_panel_and_hides_the_free_build_save()
    {
        using var w = new EditorWorld();
        Assert.False(Creation.GameObject.ActiveInHierarchy);
        w.OpenEditor();
        Assert.True(Creation.GameObject.ActiveInHierarchy);
        Assert.False(EditorWorld.UI.saveButton.GameObject.ActiveInHierarchy);
        Assert.False(Creation.replaceLevelButton.ActiveInHierarchy);
        // The switch works both ways, so a second press must undo both changes.
        w.Press(EditorWorld.UI.gameControlUI.levelCreatingModeToggle.GetComponent<Button>());
        Assert.False(Creation.GameObject.ActiveInHierarchy);
        Assert.True(EditorWorld.UI.saveButton.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Looks the manager up again on each use and includes inactive objects, so it can be asked
    /// about while the panel is closed.
    /// </summary>
    private static LevelCreationManager Creation => EditorWorld.Creation;

    /// <summary>
    /// Both limits are inclusive, but the two sides differ: 5001 is cut to 5000, whereas 99 or -7
    /// gets 1000 and not the minimum of 100. Text that cannot be read also ends at 1000: nothing at
    /// all, a lone minus, or 99999999999, which is more than an int can hold.
    /// </summary>
    [Theory]
    [InlineData("50", true, 1000, "Below 100: the level gets 1000")]
    [InlineData("99", true, 1000, "Below 100: the level gets 1000")]
    [InlineData("100", true, 100, "The level gets 100")]
    [InlineData("40", true, 1000, "Below 100: the level gets 1000")]
    [InlineData("2500", true, 2500, "The level gets 2500")]
    [InlineData("5000", true, 5000, "The level gets 5000")]
    [InlineData("5001", true, 5000, "Above 5000: the level gets 5000")]
    [InlineData("-7", true, 1000, "Below 100: the level gets 1000")]
    [InlineData("", false, 1000, "Type the budget: 100 to 5000 leaves")]
    [InlineData("-", false, 1000, "The budget must be a whole number")]
    [InlineData("99999999999", false, 1000, "The budget must be a whole number")]
    public void The_budget_is_kept_in_range_and_the_field_says_what_the_level_gets(string typed, bool readable, int budget, string note)
    {
        using var w = new EditorWorld();
        w.OpenEditor();
        w.TypeInto(Creation.budgetField, typed);
        Assert.Equal(typed, Creation.budgetField.Text);
        Assert.Equal(readable, Creation.TryReadBudget(out _));
        Assert.Equal(budget, Creation.SetBudget());
        Assert.Equal(budget, Creation.GetLevelContentData().budget);
        Assert.Equal(note, Creation.budgetNote.Content);
        // An empty field is unreadable yet only prompts, so it keeps the ordinary note colour; of
        // the cases above, just the lone minus and the overlong number give the error colour.
        Assert.Equal(readable || typed == "" ? LevelCreationManager.NoteColour : LevelCreationManager.ErrorColour, Creation.budgetNote.Color);
    }

    [Fact]
    public void Letters_never_reach_the_budget_field()
    {
        using var w = new EditorWorld();
        w.OpenEditor();
        w.TypeInto(Creation.budgetField, "4a0b");
        Assert.Equal("40", Creation.budgetField.Text);
    }

    [Fact]
    public void A_name_with_accents_is_handed_over_as_typed()
    {
        using var w = new EditorWorld();
        w.OpenEditor();
        w.TypeInto(Creation.nameField, "Ünlü köprü");
        Assert.Equal("Ünlü köprü", Creation.GetLevelContentData().levelName);
    }

    /// <summary>Each list's add button fills exactly its own list of the handed-over rules, with the items picked in its rows.</summary>
    [Theory]
    [InlineData(RailsAllowed, "Curve left", "Buffer stop")]
    [InlineData(RailsRewarded, "Ramp up", "Three-way switch")]
    [InlineData(SceneryAllowed, "Oak", "Train station")]
    [InlineData(SceneryRewarded, "Passenger platform", "Rock")]
    [InlineData(TrainsAllowed, "Block train", "Wooden train")]
    [InlineData(TrainsRewarded, "Double steam train", "Steam train")]
    public void Each_list_hands_over_its_rows_in_order(string heading, string first, string second)
    {
        using var w = new EditorWorld();
        w.OpenEditor();
        w.Pick(w.AddRow(heading), first);
        w.Pick(w.AddRow(heading), second);
        LevelContentData rules = Creation.GetLevelContentData();

        // Keyed by heading so that the loop can check all six lists: the one under test must hold
        // both picks in order and the other five must be empty, which also catches a button that
        // feeds the wrong list.
        var lists = new Dictionary<string, List<string>>
        {
            [RailsAllowed] = Names(rules.levelRails), [RailsRewarded] = Names(rules.rewardRails),
            [SceneryAllowed] = Names(rules.levelEnvs), [SceneryRewarded] = Names(rules.rewardEnvs),
            [TrainsAllowed] = Names(rules.levelTrains), [TrainsRewarded] = Names(rules.rewardTrains),
        };
        foreach ((string list, List<string> items) in lists)
            Assert.Equal(list == heading ? [first, second] : [], items);
    }

    /// <summary>
    /// Translates kinds into the names in the store's catalogue, so that they compare directly with
    /// the option texts picked. The store is reached through the running game, so a world must be
    /// open.
    /// </summary>
    private static List<string> Names(List<RailType> kinds) => kinds.Select(k => EditorWorld.Store.allRails.Find(r => r.railType == k).name).ToList();
    private static List<string> Names(List<EnvType> kinds) => kinds.Select(k => EditorWorld.Store.allEnvs.Find(r => r.envType == k).name).ToList();
    private static List<string> Names(List<TrainType> kinds) => kinds.Select(k => EditorWorld.Store.allTrains.Find(r => r.trainType == k).name).ToList();

    [Fact]
    public void A_row_never_changed_gives_the_first_value_of_its_kind()
    {
        using var w = new EditorWorld();
        w.OpenEditor();
        // An untouched row still counts as an entry, so adding it is enough to put the first kind
        // in its list.
        w.AddRow(RailsAllowed);
        w.AddRow(SceneryRewarded);
        w.AddRow(TrainsAllowed);
        LevelContentData rules = Creation.GetLevelContentData();
        Assert.Equal([RailType.A], rules.levelRails);
        Assert.Equal([EnvType.R0], rules.rewardEnvs);
        Assert.Equal([TrainType.A], rules.levelTrains);
    }

    [Fact]
    public void Removing_the_middle_row_keeps_the_others_in_order_and_duplicates_stay()
    {
        using var w = new EditorWorld();
        w.OpenEditor();
        GameObject a = w.AddRow(RailsAllowed);
        GameObject b = w.AddRow(RailsAllowed);
        GameObject c = w.AddRow(RailsAllowed);
        GameObject d = w.AddRow(RailsAllowed);
        // The picks read EL, bridge, ER, EL; taking out the second leaves EL, ER, EL, which shows
        // that the order survives and that a repeated kind is not merged.
        w.Pick(a, "Curve left");
        w.Pick(b, "Bridge");
        w.Pick(c, "Curve right");
        w.Pick(d, "Curve left");
        w.Press(EditorWorld.RemoveButtonOf(b));
        // Handed over in the same frame as the removal, and again once the row is gone for good.
        Assert.Equal([RailType.EL, RailType.ER, RailType.EL], Creation.GetLevelContentData().levelRails);
        w.Step(2);
        Assert.True(b.IsDestroyed);
        Assert.Equal([RailType.EL, RailType.ER, RailType.EL], Creation.GetLevelContentData().levelRails);
    }

    [Fact]
    public void The_drop_down_offers_every_kind_in_the_order_of_their_numbers_by_their_names()
    {
        using var w = new EditorWorld();
        w.OpenEditor();
        Dropdown rails = w.AddRow(RailsAllowed).Transform.GetChild(0).GameObject.GetComponent<Dropdown>();
        Dropdown trains = w.AddRow(TrainsAllowed).Transform.GetChild(0).GameObject.GetComponent<Dropdown>();
        w.Step();
        Assert.Equal(GenericTypeToList.Set<RailType>().Count, rails.Options.Count);
        Assert.Equal(["Straight", "Long straight", "Extra-long straight", "Curve left"], rails.Options.Take(4).Select(o => o.Text));
        Assert.Equal("Switch right", rails.Options[^1].Text);
        Assert.Equal(["Steam train", "Double steam train", "Block train", "Wooden train"], trains.Options.Select(o => o.Text));
        // Fixes the whole order by the kinds' own names; G1, A1 and F2 come after T, so it is not
        // alphabetical. The count above follows the set by itself, but a new or moved kind has to
        // be entered here.
        Assert.Equal(["A", "A2", "A3", "EL", "ER", "EEL", "EER", "F1", "G2", "H", "L", "NUp", "NDown", "P", "T", "G1", "A1", "F2"], GenericTypeToList.Set<RailType>());
    }
}
