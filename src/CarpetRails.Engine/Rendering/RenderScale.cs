namespace CarpetRails.Engine;

/// <summary>How the window's 3D picture is sized; the player's setting, read by the backend every frame.</summary>
public sealed class GraphicsSettings
{
    public const float MinScale = 0.6f;

    private float _renderScale;

    /// <summary>
    /// The 3D picture's size as a share of the window, from <see cref="MinScale"/> to 1; 0 lets the game
    /// choose (full size while frames keep their time, smaller when they run over). The UI is always drawn
    /// at the window's full size.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = value <= 0f || float.IsNaN(value) ? 0f : Math.Clamp(value, MinScale, 1f);
    }

    public bool Automatic => _renderScale == 0f;
}

public sealed partial class World
{
    /// <summary>Picture settings the backend follows (the 3D resolution).</summary>
    public GraphicsSettings Graphics { get; } = new();
}

/// <summary>
/// Chooses the 3D resolution when the setting leaves it to the game: frames that run over their time for a
/// while step the scale down by a tenth (never below <see cref="GraphicsSettings.MinScale"/>); after a calm
/// spell it tries a step up again, and a try that runs over waits twice as long before the next one.
/// </summary>
public sealed class RenderScaleGovernor
{
    private const int Window = 30;
    private const float Step = 0.1f;
    private readonly double[] _frames = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count;
    private double _sinceChange, _probeAfter = 4.0;
    private bool _probing;

    /// <summary>The frame time to keep to, in seconds.</summary>
    public double Budget { get; set; } = 1.0 / 60.0;
    public float Scale { get; private set; } = 1f;

    /// <summary>Takes the real time of the frame just shown and gives the scale for the next one.</summary>
    public float Next(double frameSeconds, GraphicsSettings settings)
    {
        if (!settings.Automatic)
        {
            Scale = settings.RenderScale;
            _count = 0;
            return Scale;
        }
        // A stall (a load, a window drag) says nothing about the drawing.
        if (frameSeconds <= 0 || frameSeconds > 0.5) return Scale;
        _sinceChange += frameSeconds;
        _frames[_count++] = frameSeconds;
        if (_count < Window) return Scale;
        _count = 0;
        Array.Copy(_frames, _sorted, Window);
        Array.Sort(_sorted);
        double median = _sorted[Window / 2];
        if (median > Budget * 1.1)
        {
            if (_probing) _probeAfter = Math.Min(_probeAfter * 2, 120.0);
            _probing = false;
            // The calm spell before a try up counts from the last slow stretch.
            _sinceChange = 0;
            if (Scale > GraphicsSettings.MinScale + 1e-3f) Change(Math.Max(GraphicsSettings.MinScale, Scale - Step));
        }
        else
        {
            if (_probing) _probeAfter = 4.0;
            _probing = false;
            if (Scale < 1f && _sinceChange >= _probeAfter) TryStepUp();
        }
        return Scale;
    }

    private void TryStepUp()
    {
        _probing = true;
        Change(Math.Min(1f, Scale + Step));
    }

    private void Change(float scale)
    {
        Scale = MathF.Round(scale * 10f) / 10f;
        _sinceChange = 0;
        _count = 0;
    }
}
