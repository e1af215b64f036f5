using System.Numerics;
using CarpetRails.Content.Scenery;
using CarpetRails.Engine;
using CarpetRails.Scenery;

namespace CarpetRails.Scenes;

/// <summary>
/// The floor and the sky of a building scene: the carpet manager, the flyer manager with its flyers, and
/// the sun under the light manager.
/// </summary>
public static class CarpetSetup
{
    public sealed record Parts(PlaygroundManager Carpet, InteractivesManager Flyers, LightManager Lights);

    /// <summary>
    /// With no carpet given, the carpet manager lays the player's chosen one when the scene starts; a given
    /// carpet is laid at once, as a scene loader would.
    /// </summary>
    public static Parts Build(Template carpet = null)
    {
        World.Current.Ambient = new Color(0.42f, 0.42f, 0.46f);
        LightManager lights = new GameObject("Lights").AddComponent<LightManager>();
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(lights.Transform, false);
        Light light = sun.AddComponent<Light>();
        // Full intensity is the light manager's "on"; the colour keeps the carpet from washing out.
        light.Color = new Color(0.78f, 0.74f, 0.68f);
        sun.Transform.Rotation = Rotations.Euler(55f, -30f, 0f);

        PlaygroundManager carpetManager = new GameObject("Playground").AddComponent<PlaygroundManager>();
        if (carpet != null)
        {
            GameObject laid = Objects.Instantiate(carpet, carpetManager.Transform);
            carpetManager.playground = laid.GetComponent<PlayGround>();
        }

        InteractivesManager flyers = new GameObject("Interactives").AddComponent<InteractivesManager>();
        FlyerTemplates.ApplyTo(flyers);
        return new Parts(carpetManager, flyers, lights);
    }
}
