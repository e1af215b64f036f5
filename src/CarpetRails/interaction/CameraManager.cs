using CarpetRails.Engine;

namespace CarpetRails.Interaction;

// Narrow stand-in: only the member the track code reads. Camera styles come with the cameras.
public class CameraManager : Component
{
    public Camera activeCamera;
}
