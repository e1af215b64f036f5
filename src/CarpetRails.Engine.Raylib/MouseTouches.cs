using System.Numerics;

namespace CarpetRails.Engine.Raylib;

/// <summary>
/// Touches from a mouse, for trying the Android input path on a desktop: the left button is the first
/// finger; while a modifier key is held the second finger sits mirrored about the window centre, so
/// dragging pinches (toward or away from the centre) or twists (around it).
/// </summary>
public sealed class MouseTouches
{
    private bool _first, _second;

    public void Update(InputState state, Vector2 mouse, bool buttonDown, bool modifierHeld)
    {
        Vector2 mirrored = new Vector2(state.ScreenWidth, state.ScreenHeight) - mouse;
        Step(state, 0, ref _first, buttonDown, mouse);
        Step(state, 1, ref _second, buttonDown && modifierHeld, mirrored);
    }

    private static void Step(InputState state, int finger, ref bool wasDown, bool isDown, Vector2 at)
    {
        if (isDown && !wasDown) state.TouchDown(finger, at);
        else if (isDown) state.TouchMove(finger, at);
        else if (wasDown) state.TouchUp(finger, at);
        wasDown = isDown;
    }
}
