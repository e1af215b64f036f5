using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Levels;

/// <summary>
/// One row of an editor list: a drop-down of every value of one item kind on the row's first child and a
/// remove button. The options are the kind's values in ascending order, each shown by its catalog name, so
/// the option at position i is the i-th value.
/// </summary>
public abstract class ChooseViewObject<T> : EditorRow where T : struct, Enum
{
    private Dropdown dropdown;
    private List<T> values;

    /// <summary>The item the row stands for.</summary>
    protected abstract T Item { get; set; }

    /// <summary>What the player reads for a value: its catalog name, or the kind's own name when the catalog has none.</summary>
    protected abstract string Label(T value);

    protected override void Start() => Fill();

    private void Fill()
    {
        if (dropdown != null) return;
        dropdown = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Dropdown>() : null;
        if (dropdown == null) return;
        values = GenericTypeToList.Values<T>();
        dropdown.ClearOptions();
        dropdown.AddOptions(values.Select(Label));
        // A row filled from a stored level shows the item it was given.
        dropdown.SetValueWithoutNotify(Math.Max(0, values.IndexOf(Item)));
        dropdown.OnValueChanged.AddListener(_ => ChooseType());
    }

    /// <summary>The row's item becomes the value of the chosen option.</summary>
    public void ChooseType()
    {
        Fill();
        if (dropdown == null || values.Count == 0) return;
        Item = values[Math.Clamp(dropdown.Value, 0, values.Count - 1)];
    }

    /// <summary>Sets the row's item and shows it, as if the player had picked it.</summary>
    public void Choose(T value)
    {
        Item = value;
        Fill();
        if (dropdown != null) dropdown.SetValueWithoutNotify(Math.Max(0, values.IndexOf(value)));
    }
}

/// <summary>What every row of an editor list can do, whatever its item kind.</summary>
public abstract class EditorRow : Component
{
    /// <summary>Takes the row away; it leaves its list at once, though the object goes at the end of the frame.</summary>
    public void Remove()
    {
        GameObject.SetActive(false);
        Objects.Destroy(GameObject);
    }
}
