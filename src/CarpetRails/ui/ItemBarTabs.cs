using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Trains;

namespace CarpetRails.UI;

/// <summary>
/// The tab strip of the item bar: the open tab stands out and the others fade back; while the trains run,
/// nothing can be built, so the strip and the button that brings the bar back step aside with the bar.
/// </summary>
public class ItemBarTabs : Component
{
    public NavbarUIManager navbar;
    /// <summary>Says, on the trains tab, that a train goes onto a chosen rail.</summary>
    public Text trainsHint;
    /// <summary>The button that brings a slid-away bar back; it steps aside with the tabs.</summary>
    public GameObject showBarButton;
    private TrainManager trainManager;
    private GameObject[] _tabs;

    protected override void Start()
    {
        trainManager = Objects.FindObjectOfType<TrainManager>();
        _tabs = new[] { navbar.railsContentButton.GameObject, navbar.envsContentButton.GameObject, navbar.trainsContentButton.GameObject };
    }

    private RectTransform[] _contents;

    protected override void LateUpdate()
    {
        bool building = trainManager == null || !trainManager.isStarted;
        // The strip stays on its object so that it can come back; only its buttons step aside.
        if (showBarButton != null && showBarButton.ActiveSelf != building) showBarButton.SetActive(building);
        if (trainsHint != null)
        {
            bool needRail = navbar.trainsContent.GameObject.ActiveSelf && navbar.UIManager?.interactible is not Track.Rail;
            if (trainsHint.GameObject.ActiveSelf != needRail) trainsHint.GameObject.SetActive(needRail);
        }
        // Kept from frame to frame: this runs every frame and must not make garbage.
        _contents ??= new RectTransform[3];
        _contents[0] = navbar.railsContent;
        _contents[1] = navbar.envsContent;
        _contents[2] = navbar.trainsContent;
        RectTransform[] contents = _contents;
        bool barOpen = navbar.navbarShowing && navbar.navbarTransform.GameObject.ActiveInHierarchy;
        for (int i = 0; i < _tabs.Length; i++)
        {
            if (_tabs[i].ActiveSelf != building) _tabs[i].SetActive(building);
            bool open = barOpen && contents[i].GameObject.ActiveSelf;
            _tabs[i].Transform.LocalScale = open ? new System.Numerics.Vector3(1.08f, 1.08f, 1f) : System.Numerics.Vector3.One;
            Image face = _tabs[i].GetComponent<Image>();
            Color c = face.Color;
            c.A = open || !barOpen ? 1f : 0.6f;
            face.Color = c;
        }
    }
}
