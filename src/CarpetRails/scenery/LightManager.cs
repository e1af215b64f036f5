using CarpetRails.Engine;

namespace CarpetRails.Scenery;

/// <summary>Dims the scene's light while connection points are offered, so the glowing points stand out.</summary>
public class LightManager : Component
{
    public Light light;

    protected override void Start()
    {
        if (light == null && Transform.ChildCount > 0) light = Transform.GetChild(0).GetComponent<Light>();
    }

    public void CloseLights()
    {
        if (light != null) light.Intensity = 0f;
    }

    public void OpenLights()
    {
        if (light != null) light.Intensity = 1f;
    }
}
