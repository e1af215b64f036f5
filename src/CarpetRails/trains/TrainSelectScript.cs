using CarpetRails.Audio;
using CarpetRails.Engine;
using CarpetRails.Interaction;

namespace CarpetRails.Trains;

/// <summary>Sounds a train's horn when the player clicks or touches it.</summary>
public class TrainSelectScript : Component
{
    public float maxDistance;
    public int choosenLayers;

    private PointerPipeline pointer;

    /// <summary>Each click or tap on the scene sounds the horn of a train it hits, once.</summary>
    protected override void Start()
    {
        pointer = Objects.FindObjectOfType<PointerPipeline>();
        if (pointer != null) pointer.SceneClicked += click => PickAt(new System.Numerics.Vector3(click.Position, 0f));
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
