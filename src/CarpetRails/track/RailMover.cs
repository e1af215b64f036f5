using System.Collections;
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Scenery;
using CarpetRails.Trains;

namespace CarpetRails.Track;

/// <summary>
/// Moves the chosen group of rails as one: it sits on the chooser's group parent, switches the group's
/// colliders off while it follows the pointer, and after the drop watches it for a second: a member that
/// touches anything in that second sends the whole group back to where the move started.
/// </summary>
public class RailMover : Component
{
    /// <summary>How long after a drop a contact still sends the group back.</summary>
    public const float DropCheckSeconds = 1f;

    public ObjectChooser objectChooser;
    public PlaygroundManager playgroundManager;
    /// <summary>World position of the group parent when the move started.</summary>
    public Vector3 lastPosition;
    public bool moving;
    /// <summary>The chooser's group list itself, not a copy.</summary>
    public List<InteractibleBase> movingObjects;
    /// <summary>The group's extent around the group parent, always including 0; keeps the whole group on the carpet.</summary>
    public float minX, maxX, minZ, maxZ;
    /// <summary>How many contacts members have reported while dropped.</summary>
    public int childCollisions;

    private Coroutine _dropCheck;
    private TrainManager _trains;
    // The trains standing on the moving group, carried along until the move and its drop check are over.
    private TrainRiders _riders = new();

    protected override void Start()
    {
        objectChooser = Objects.FindObjectOfType<ObjectChooser>();
        playgroundManager = Objects.FindObjectOfType<PlaygroundManager>();
        _trains = Objects.FindObjectOfType<TrainManager>();
    }

    // Where the group went, fixed at the drop: after it the group parent may be taken for another choice.
    private Vector3? _droppedAt;

    private Vector3 Moved => _droppedAt ?? (objectChooser?.multipleObjectParent ?? Transform).Position - lastPosition;

    protected override void LateUpdate()
    {
        if (_riders.Count > 0) _riders.Follow(Moved);
    }

    public void StartMoving()
    {
        // A drop check still running from the last move must not end this one; it ends here instead.
        if (_dropCheck != null)
        {
            StopCoroutine(_dropCheck);
            _dropCheck = null;
            EndDropCheck(movingObjects);
        }
        minX = maxX = minZ = maxZ = 0f;
        lastPosition = Transform.Position;
        _droppedAt = null;
        moving = true;
        objectChooser ??= Objects.FindObjectOfType<ObjectChooser>();
        movingObjects = objectChooser?.choosenObjects;
        if (movingObjects == null) return;
        _riders = TrainRiders.On(movingObjects, _trains ?? Objects.FindObjectOfType<TrainManager>());
        foreach (InteractibleBase member in movingObjects)
        {
            member.DisableColliders();
            Vector3 local = member.Transform.LocalPosition;
            if (local.X < minX) minX = local.X;
            else if (local.X > maxX) maxX = local.X;
            if (local.Z < minZ) minZ = local.Z;
            else if (local.Z > maxZ) maxZ = local.Z;
        }
    }

    /// <summary>The group has been dropped: colliders on, and a second of watching for contacts.</summary>
    public void MovingComplated()
    {
        _droppedAt = Moved;
        _riders.Follow(Moved);
        if (movingObjects != null)
        {
            foreach (InteractibleBase member in movingObjects)
            {
                member.isMoving = true;
                member.ActivateColliders();
            }
        }
        _dropCheck = StartCoroutine(DropCheck(movingObjects));
    }

    private IEnumerator DropCheck(List<InteractibleBase> members)
    {
        yield return new WaitForSeconds(DropCheckSeconds);
        _dropCheck = null;
        EndDropCheck(members);
    }

    private void EndDropCheck(List<InteractibleBase> members)
    {
        _riders.Settle(Moved);
        _droppedAt = null;
        if (members != null)
            foreach (InteractibleBase member in members)
                if (member != null) member.isMoving = false;
        moving = false;
    }

    /// <summary>A member touched something during the drop check: the whole group goes back, once.</summary>
    public void ChildCollidedCallBack()
    {
        childCollisions++;
        if (!moving) return;
        Transform parent = objectChooser?.multipleObjectParent ?? Transform;
        parent.Position = lastPosition;
        moving = false;
        // The trains that came along go back with it, and their starts stay where they were.
        _droppedAt = Vector3.Zero;
        _riders.Settle(Vector3.Zero);
    }
}
