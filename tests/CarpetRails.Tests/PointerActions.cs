using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Tests;

/// <summary>What a player's pointer does, on the input path the world runs: the mouse on the desktop, the first finger on Android.</summary>
internal static class PointerActions
{
    /// <summary>A click (desktop) or a tap (Android) at a screen point: down in one frame, up in the next.</summary>
    public static void Click(this HeadlessHost host, Vector2 at)
    {
        if (host.World.Platform == RuntimePlatform.Android)
        {
            host.Input.TouchDown(0, at);
            host.Step();
            host.Input.TouchUp(0, at);
            host.Step();
            return;
        }
        host.Input.MoveMouse(at).MouseDown();
        host.Step();
        host.Input.MouseUp();
        host.Step();
    }

    /// <summary>A press on a point, a drag in steps to another and a release there, then two frames to settle.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int steps = 8)
    {
        bool android = host.World.Platform == RuntimePlatform.Android;
        if (android) host.Input.TouchDown(0, from);
        else host.Input.MoveMouse(from).MouseDown();
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)steps);
            if (android) host.Input.TouchMove(0, p);
            else host.Input.MoveMouse(p);
            host.Step();
        }
        if (android) host.Input.TouchUp(0, to);
        else host.Input.MouseUp();
        host.Step(2);
    }
}
