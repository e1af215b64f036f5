using CarpetRails.Audio;
using CarpetRails.Engine;
using CarpetRails.Interaction;

namespace CarpetRails.Trains;

/// <summary>Sounds a train's horn when the player clicks or touches it.</summary>
public class TrainSelectScript : Component
{
    public float maxDistance;
    public int choosenLayers;

    protected override void FixedUpdate()
    {
        if (TouchUtility.IsPointerOverUIObject()) return;
        if (Application.IsDesktop)
        {
            if (Input.GetMouseButtonDown(0)) PickAt(Input.mousePosition);
        }
        else if (Application.IsAndroid)
        {
            if (Input.touchCount > 0)
            {
                var touch = Input.GetTouch(0).Position;
                PickAt(new System.Numerics.Vector3(touch.X, touch.Y, 0f));
            }
        }
    }

    private void PickAt(System.Numerics.Vector3 screenPosition)
    {
        Camera camera = Camera.Main;
        if (camera == null) return;
        Ray ray = camera.ScreenPointToRay(screenPosition);
        if (!Physics.Raycast(ray, out RaycastHit hit, maxDistance, choosenLayers, QueryTriggerInteraction.Collide)) return;
        GameObject go = hit.Collider.GameObject;
        if (go.GetComponent<Train>() != null || go.Transform.Parent?.GameObject.GetComponent<Train>() != null)
            AudioManager.instance?.Play(Train.HornSound);
    }
}
