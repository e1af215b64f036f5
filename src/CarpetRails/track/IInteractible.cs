using CarpetRails.Engine;

namespace CarpetRails.Track;

/// <summary>Anything the player places on the carpet, chooses and deletes.</summary>
public interface IInteractible
{
    void Destroy();
    void Glow(bool b);
    GameObject GetGameObject();
}
