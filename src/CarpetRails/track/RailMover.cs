using System.Collections;
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Scenery;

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

    protected override void Start()
    {
        objectChooser = Objects.FindObjectOfType<ObjectChooser>();
        playgroundManager = Objects.FindObjectOfType<PlaygroundManager>();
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
        moving = true;
        objectChooser ??= Objects.FindObjectOfType<ObjectChooser>();
        movingObjects = objectChooser?.choosenObjects;
        if (movingObjects == null) return;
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
    }
}
