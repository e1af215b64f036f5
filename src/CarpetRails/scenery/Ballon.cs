using CarpetRails.Engine;

namespace CarpetRails.Scenery;

/// <summary>A hot-air balloon; a tap makes it wobble.</summary>
public class Ballon : RisingFlyer
{
    public const string InteractState = "interact";

    public Animator animator;

    protected override void Start()
    {
        base.Start();
        animator = GetComponentInChildren<Animator>();
    }

    public override void Interact() => animator?.Play(InteractState);
}
