using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Trains;

namespace CarpetRails.Interaction;

/// <summary>
/// The ride-along view from the driver's place of a train, looking ahead along the track. The camera keeps
/// to the cab, but its heading and tilt follow the locomotive's with a soft lag, so that curves lean into
/// view and ramps rise and fall like a ride instead of snapping with every piece.
/// </summary>
public class CabViewCamera : Component
{
    /// <summary>Where the driver's eyes are when the locomotive has no volume to go by, in its own axes (up, then ahead).</summary>
    public float eyeHeight = 0.95f;
    public float eyeAhead = 0.15f;
    /// <summary>How far over the top of the locomotive the eyes ride.</summary>
    public float eyeOverRoof = 0.3f;
    /// <summary>How quickly the view turns after the locomotive, per second; larger is stiffer.</summary>
    public float turnStiffness = 4f;
    /// <summary>How far the view looks down, in degrees, so the rails ahead show past the boiler and chimney.</summary>
    public float lookDown = 8f;
    /// <summary>How quickly the eyes follow the cab's height over ramps, per second.</summary>
    public float heightStiffness = 8f;

    public Camera Camera;
    public Train target;

    private Quaternion _look = Quaternion.Identity;
    private float _height;
    private bool _placed;

    /// <summary>Starts the ride on <paramref name="train"/>, the view already looking the way it runs.</summary>
    public void Ride(Train train)
    {
        target = train;
        _placed = false;
        Follow(0f);
    }

    protected override void LateUpdate() => Follow(Time.unscaledDeltaTime);

    private void Follow(float dt)
    {
        if (target == null || target.IsDestroyed) return;
        Transform cab = target.Transform;
        Vector3 ahead = cab.Forward;
        Quaternion wanted = Rotations.LookRotation(ahead, Vector3.UnitY) * Rotations.Euler(lookDown, 0f, 0f);
        Vector3 eye = Eye(cab, ahead);
        if (!_placed)
        {
            _look = wanted;
            _height = eye.Y;
            _placed = true;
        }
        else
        {
            _look = Quaternion.Normalize(Quaternion.Slerp(_look, wanted, 1f - MathF.Exp(-turnStiffness * dt)));
            _height += (eye.Y - _height) * (1f - MathF.Exp(-heightStiffness * dt));
        }
        Transform.SetPositionAndRotation(new Vector3(eye.X, _height, eye.Z), _look);
    }

    /// <summary>
    /// Just over the roof, a quarter of the locomotive's length behind its middle where the cab stands: lower,
    /// the eyes would sit inside the boiler and see nothing but the locomotive itself.
    /// </summary>
    private Vector3 Eye(Transform cab, Vector3 ahead)
    {
        if (target.colliders is { Length: > 0 } volumes && volumes[0] is BoxCollider box)
            return box.Transform.TransformPoint(box.Center + new Vector3(0f, box.Size.Y / 2f + eyeOverRoof, -box.Size.Z / 4f));
        return cab.Position + Vector3.UnitY * eyeHeight + ahead * eyeAhead;
    }
}
