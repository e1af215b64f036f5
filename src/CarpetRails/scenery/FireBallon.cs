using System.Collections;
using CarpetRails.Engine;

namespace CarpetRails.Scenery;

/// <summary>A balloon with a burner; a tap lights a burst of flame.</summary>
public class FireBallon : RisingFlyer
{
    public ParticleSystem fireParticle;
    /// <summary>How long one burst burns, in seconds of engine time; the particle effect itself has no end.</summary>
    public float fireBurstSeconds = 1.2f;

    private Coroutine _burst;

    public override void Interact()
    {
        if (fireParticle == null) return;
        fireParticle.Play();
        if (_burst != null) StopCoroutine(_burst);
        _burst = StartCoroutine(EndBurst());
    }

    private IEnumerator EndBurst()
    {
        yield return new WaitForSeconds(fireBurstSeconds);
        fireParticle.Stop();
        _burst = null;
    }
}
