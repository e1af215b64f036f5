using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.UI;

/// <summary>
/// On the picture of a rail or scenery item: dragging out of it creates the item, which then follows the
/// pointer; a click creates it only while something is chosen (a rail clicked onto a chosen rail joins it).
/// </summary>
public class ButtonDragHandler : Component, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public const int RailItem = 0;
    public const int SceneryItem = 1;

    private GameUIManager uIManager;
    public int type;
    public Template obj;
    public int cost;
    public bool dragLock;

    protected override void Start() => uIManager = Objects.FindObjectOfType<GameUIManager>();

    public void SetDrager(int _type, Template g, int _cost)
    {
        type = _type;
        obj = g;
        cost = _cost;
    }

    public void OnDrag(PointerEventData e)
    {
        if (uIManager == null) return;
        if (dragLock && uIManager.GetChoosed() != null) return;
        Create();
        dragLock = true;
    }

    public void OnEndDrag(PointerEventData e) => dragLock = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (uIManager == null || uIManager.GetChoosed() == null) return;
        Create();
    }

    private void Create()
    {
        if (type == RailItem) uIManager.RailButtonClick(obj, cost);
        else if (type == SceneryItem) uIManager.EnvironmentCreateButtonClick(obj, cost);
    }
}
