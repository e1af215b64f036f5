using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Data;

/// <summary>
/// One panel of the entrance menu: the menu shows a button with <paramref name="ButtonLabel"/> that opens a card
/// titled <paramref name="Title"/>, and <paramref name="Build"/> fills the card's body once, when the scene is
/// built. The card's object is switched on each time the panel opens, so a list on it rebuilds in its OnEnable.
/// </summary>
public sealed record EntrancePanel(string Name, string ButtonLabel, string Title, Color Colour, Action<EntrancePanelContext> Build);

/// <summary>What a panel's builder gets: the body to fill, the menu, the style and the shared question dialog.</summary>
public sealed class EntrancePanelContext
{
    /// <summary>The card's content area below its title.</summary>
    public RectTransform Body;
    /// <summary>The card's object; components that rebuild when the panel opens go here.</summary>
    public GameObject Panel;
    public EntranceUI Menu;
    public UiStyle Style;
    public ConfirmDialog Confirm;
}
