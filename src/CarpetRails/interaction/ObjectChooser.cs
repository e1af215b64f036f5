using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Platform;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.UI;

namespace CarpetRails.Interaction;

/// <summary>
/// Turns a click or touch on the 3D scene into a choice: one placed object at a time, or, when a chosen rail
/// is hit again, the whole network of rails joined to it, hung under the group parent so that it moves as
/// one. A hit on nothing clears every choice; a hit on a flyer makes it react instead.
/// </summary>
public class ObjectChooser : Component
{
    /// <summary>A group is the chosen rail and at least this many rails joined to it.</summary>
    public const int MinimumGroupPartners = 2;

    public ObjectPlacementManager placementManager;
    public GameUIManager uIManager;
    public RailManager railManager;
    public CameraManager cameraManager;
    /// <summary>The group parent: the transform of the scene's <see cref="RailMover"/>.</summary>
    public Transform multipleObjectParent;
    public InteractibleBase choosenObject;
    /// <summary>The chosen group, or null when no group is chosen.</summary>
    public List<InteractibleBase> choosenObjects;
    public bool isMulitipleSelected;
    /// <summary>Length of the pointer ray in world units; the placement casts as far.</summary>
    public float maxDistance = 100f;
    /// <summary>What the pointer ray may hit; the scene sets it, the game's choosing layers unless it does.</summary>
    public int choosenLayers = GameLayers.ChoosingMask;
    /// <summary>Clicks on the scene choose objects; off while connection points are picked.</summary>
    public bool choosing = true;

    protected override void Start()
    {
        cameraManager = Objects.FindObjectOfType<CameraManager>();
        uIManager = Objects.FindObjectOfType<GameUIManager>();
        railManager = Objects.FindObjectOfType<RailManager>();
        placementManager = Objects.FindObjectOfType<ObjectPlacementManager>();
        multipleObjectParent = Objects.FindObjectOfType<RailMover>()?.Transform;
    }

    // ----- the input step

    // A press that another action took (the click that ends a pick of points, the touch that drops an
    // object) is not also a choice, whichever component steps first: presses that begin in or before
    // _takenUpToFrame are not looked at, nor, on Android, the rest of a finger's touch that was taken.
    private int _takenUpToFrame = -1;
    private bool _touchTaken;
    /// <summary>A finger was down in the last physics step.</summary>
    private bool _fingerSeen;

    private bool Blocked => !choosing || (placementManager != null && placementManager.isPlacing);

    private readonly PhysicsStepPress _press = new();

    protected override void FixedUpdate()
    {
        // Asked in every step, so that a press no step saw is carried and one that a step saw is not.
        bool pressed = false;
        int pressFrame = 0;
        Vector2 pressedAt = default;
        if (Application.IsDesktop) pressed = _press.WentDown(out pressFrame, out pressedAt);
        // A finger put down in a frame that ran no step is first seen here standing still: it is a new touch all the same.
        bool freshTouch = Input.touchCount > 0 && (Input.GetTouch(0).Phase == TouchPhase.Began || !_fingerSeen);
        _fingerSeen = Input.touchCount > 0;
        int frame = Time.frameCount;
        if (Blocked)
        {
            _takenUpToFrame = frame;
            _touchTaken = true;
            return;
        }
        Vector2 pointer;
        if (Application.IsDesktop)
        {
            if (!pressed || pressFrame <= _takenUpToFrame) return;
            // Below 50 frames a second a frame runs two steps that both see its press: the second must not
            // take the chosen rail as hit again and make it a group.
            _takenUpToFrame = pressFrame;
            pointer = pressedAt;
        }
        else if (Application.IsAndroid)
        {
            // The phase is not looked at otherwise: a finger that stays down is handled again in every step.
            if (Input.touchCount < 1) return;
            Touch touch = Input.GetTouch(0);
            if (freshTouch) _touchTaken = frame <= _takenUpToFrame;
            if (_touchTaken) return;
            pointer = touch.Position;
        }
        else return;
        if (TouchUtility.IsPointerOverUIObject()) return;
        // Without a camera there is no scene to point at.
        if (cameraManager?.activeCamera == null) return;
        if (TouchUtility.CastPointerRay(cameraManager, pointer, maxDistance, choosenLayers, out RaycastHit hit)) ChooseHit(hit);
        else
        {
            Unchoose();
            UnchooseMultiple();
            uIManager?.SetUI(null);
        }
    }

    /// <summary>Blocked at the end of a frame: the next frame's press was meant for what blocked it.</summary>
    protected override void LateUpdate()
    {
        if (Blocked) _takenUpToFrame = Time.frameCount + 1;
        if (Application.IsDesktop) _press.EndOfFrameSteps();
    }

    private void ChooseHit(RaycastHit hit)
    {
        GameObject h = hit.Collider.GameObject;
        Transform p = h.Transform.Parent;
        // A rail's volumes sit on direct children of the rail.
        if (p != null && p.GameObject.GetComponent<Rail>() is { } rail)
        {
            if (!isMulitipleSelected && choosenObject != null && p.GameObject == choosenObject.GameObject) ChooseConnectedGroup(rail);
            else Choose(p.GameObject);
            return;
        }
        if (h.GetComponent<InteractiveContent>() is { } flyer)
        {
            flyer.Interact();
            return;
        }
        if (h.GetComponent<InteractibleBase>() != null)
        {
            Choose(h);
            return;
        }
        if (p != null && p.GameObject.GetComponent<InteractibleBase>() != null) Choose(p.GameObject);
    }

    /// <summary>The chosen rail hit again: the network joined to it becomes the group, if it is big enough and movable.</summary>
    private void ChooseConnectedGroup(Rail chosen)
    {
        List<InteractibleBase> found = railManager?.GetConnectedRails(chosen) ?? new List<InteractibleBase>();
        choosenObjects = found;
        if (found.Any(o => o.isStatic)) choosenObjects = null;
        // Without a group parent (a scene without a rail mover) there is nothing to hang a group from.
        if (choosenObject == null || choosenObjects == null || choosenObjects.Count < MinimumGroupPartners || multipleObjectParent == null)
        {
            // The search marked what it listed; marks left behind would hide those rails (a level's fixed
            // rail among them) from the next search, which could then take part of a network as a group.
            foreach (InteractibleBase o in found)
                if (o != chosen) o.isSelected = false;
            choosenObjects = null;
            return;
        }
        foreach (Transform leftover in multipleObjectParent.Children.ToArray()) leftover.SetParent(null, false);
        isMulitipleSelected = true;
        choosenObjects.Add(chosen);
        multipleObjectParent.Position = chosen.Transform.Position;
        foreach (InteractibleBase o in choosenObjects) o.Transform.SetParent(multipleObjectParent, true);
        ChooseMultiple();
    }

    // ----- choosing and letting go

    /// <summary>Clears any earlier choice, single or group, and chooses the object's interactible.</summary>
    public void Choose(GameObject obj)
    {
        Unchoose();
        UnchooseMultiple();
        if (obj == null)
        {
            uIManager?.SetInteractible(null);
            return;
        }
        choosenObject = obj.GetComponent<InteractibleBase>();
        // Held but not shown: a level's collectable, for one.
        if (choosenObject == null || !choosenObject.isSelectable) return;
        choosenObject.Glow(true);
        choosenObject.isSelected = true;
        uIManager?.SetInteractible(obj);
    }

    public void ChooseMultiple()
    {
        foreach (InteractibleBase o in choosenObjects) o.Glow(true);
        uIManager?.SetUIMultiple(choosenObjects);
    }

    public void UnchooseMultiple()
    {
        if (choosenObjects == null) return;
        foreach (InteractibleBase o in choosenObjects)
        {
            // A member deleted with the group is gone at the end of its frame.
            if (!Objects.Exists(o)) continue;
            o.Glow(false);
            o.isSelected = false;
            if (multipleObjectParent != null && o.Transform.Parent == multipleObjectParent) o.Transform.SetParent(null, true);
        }
        choosenObjects = null;
        isMulitipleSelected = false;
    }

    public void Unchoose()
    {
        if (choosenObject == null) return;
        try
        {
            choosenObject.Glow(false);
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
        choosenObject.isSelected = false;
        choosenObject = null;
    }

    public void CanChoose() => choosing = true;

    public void CantChoose()
    {
        choosing = false;
        _takenUpToFrame = Time.frameCount + 1;
        _touchTaken = true;
    }
}
