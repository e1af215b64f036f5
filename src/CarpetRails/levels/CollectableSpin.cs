using CarpetRails.Engine;

namespace CarpetRails.Levels;

/// <summary>Turns a collectable's model slowly about the vertical, so a pick-up catches the eye on the track.</summary>
public class CollectableSpin : Component
{
    public float degreesPerSecond = 90f;

    protected override void Update() => Transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}
