using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Tests;

/// <summary>What a player's pointer does, on the input path the world runs (the engine's <see cref="PointerScript"/>).</summary>
internal static class PointerActions
{
    private static bool Touch(HeadlessHost host) => host.World.Platform == RuntimePlatform.Android;

    /// <summary>A click (desktop) or a tap (Android) at a screen point: down in one frame, up in the next.</summary>
    public static void Click(this HeadlessHost host, Vector2 at) => host.Play(PointerScript.Click(at, Touch(host)));

    /// <summary>A press on a point, a drag in steps to another and a release there, then two frames to settle.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int steps = 8)
    {
        host.Play(PointerScript.Drag(from, to, Touch(host), steps));
        host.Step(2);
    }
}
