using CarpetRails.UI;
using CarpetRails.Scenes;
using CarpetRails.Engine;

namespace CarpetRails.Showcases.Demo;

/// <summary>
/// The input of a demo run: while the demo plays, the pointer and keys come from its script and only the
/// window's size comes from the window; once the script is done, the window's own input takes over.
/// </summary>
public sealed class DemoInput : IInputSource
{
    private readonly IInputSource _window;

    public ScriptedInput Script { get; } = new();
    public bool ScriptRunning { get; set; } = true;

    public DemoInput(IInputSource window) => _window = window;

    public void Poll(InputState state)
    {
        if (!ScriptRunning)
        {
            _window?.Poll(state);
            return;
        }
        if (_window != null)
        {
            // A fresh state each time, so what the window would have said leaves nothing behind.
            var scratch = new InputState();
            _window.Poll(scratch);
            state.SetScreenSize(scratch.ScreenWidth, scratch.ScreenHeight);
        }
        Script.Poll(state);
    }
}
