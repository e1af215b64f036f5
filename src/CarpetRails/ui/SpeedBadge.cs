using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Trains;

namespace CarpetRails.UI;

/// <summary>The speed button's badge: x1, x2 or x3, as the trains' speed setting stands.</summary>
public class SpeedBadge : Component
{
    public Text text;
    private TrainManager trainManager;

    protected override void Start() => trainManager = Objects.FindObjectOfType<TrainManager>();

    protected override void LateUpdate()
    {
        if (trainManager == null || text == null) return;
        text.Content = trainManager.speedType switch
        {
            SpeedType.x2 => "x2",
            SpeedType.x3 => "x3",
            _ => "x1",
        };
    }
}
