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
/// one. A hit on nothing clears every choice; a hit on a flyer makes it react instead. Clicks and taps come
/// from the scene's <see cref="PointerPipeline"/>.
/// </summary>
public class ObjectChooser : Component, IGestureConsumer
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

    private bool Blocked => !choosing || (placementManager != null && placementManager.isPlacing);

    /// <summary>
    /// A click or tap on the scene that nothing before the chooser took (the interface, a pick of points, a
    /// placement) reaches it in the physics step. A press alone chooses nothing: a drag that turns or pans the
    /// view never chooses, and a finger held down acts once, when it lifts as a tap.
    /// </summary>
    bool IGestureConsumer.Take(in Gesture gesture)
    {
        if (gesture.Kind != GestureKind.Click || Blocked) return false;
        if (Application.IsDesktop) PC_FixedUpdate(gesture);
        else if (Application.IsAndroid) Android_FixedUpdate(gesture);
        else return false;
        return true;
    }

    private void PC_FixedUpdate(in Gesture click) => ChooseAt(click.Position);

    private void Android_FixedUpdate(in Gesture tap) => ChooseAt(tap.Position);

    private void ChooseAt(Vector2 pointer)
    {
        // Without a camera there is no scene to point at.
        if (cameraManager?.activeCamera == null) return;
        if (CastPointerRay(pointer, out RaycastHit hit)) ChooseHit(hit);
        else
        {
            Unchoose();
            UnchooseMultiple();
            uIManager?.SetUI(null);
        }
    }

    /// <summary>
    /// The first hit of the pointer ray, except that a piece behind a cloud or balloon wins over the flyer:
    /// the flyers drift low over the carpet, and a click aimed at a piece is meant for the piece. A flyer
    /// with nothing behind it is what was hit.
    /// </summary>
    private bool CastPointerRay(Vector2 pointer, out RaycastHit hit)
    {
        hit = default;
        Camera camera = cameraManager?.activeCamera;
        if (camera == null) return false;
        RaycastHit[] hits = Physics.RaycastAll(camera.ScreenPointToRay(pointer), maxDistance, choosenLayers, QueryTriggerInteraction.Collide);
        if (hits.Length == 0) return false;
        foreach (RaycastHit h in hits)
        {
            if (IsFlyer(h)) continue;
            hit = h;
            return true;
        }
        hit = hits[0];
        return true;
    }

    private static bool IsFlyer(in RaycastHit h) => h.Collider.GameObject.GetComponent<InteractiveContent>() != null;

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

    public void CantChoose() => choosing = false;
}
