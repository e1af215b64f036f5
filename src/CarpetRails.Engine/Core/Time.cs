namespace CarpetRails.Engine;

/// <summary>The clock of one world. Scaled time drives the game; unscaled time is the real frame time.</summary>
public sealed class TimeState
{
    private bool _inFixedStep;
    private float _frameTime;
    private float _frameDelta;

    public float FixedDeltaTime { get; set; } = 0.02f;
    public float TimeScale { get; set; } = 1f;
    /// <summary>A long hitch counts as at most this much game time, so physics does not spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int MaximumFixedStepsPerFrame => Math.Max(1, (int)MathF.Ceiling(MaximumDeltaTime / FixedDeltaTime));

    /// <summary>Scaled time at the start of this frame, or of this physics step inside one.</summary>
    public float Time => _inFixedStep ? FixedTime : _frameTime;
    /// <summary>Scaled frame time, or the fixed step inside a physics step.</summary>
    public float DeltaTime => _inFixedStep ? FixedDeltaTime : _frameDelta;
    public float FixedTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float RealtimeSinceStartup => UnscaledTime;
    public int FrameCount { get; private set; }
    /// <summary>Physics steps run so far; names the running one inside a step.</summary>
    public long FixedStepCount { get; private set; }
    public bool InFixedTimeStep => _inFixedStep;

    internal void BeginFrame(float unscaledDelta)
    {
        unscaledDelta = MathF.Max(0f, unscaledDelta);
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        _frameDelta = MathF.Min(unscaledDelta, MaximumDeltaTime) * MathF.Max(0f, TimeScale);
        _frameTime += _frameDelta;
        FrameCount++;
    }

    internal void BeginFixedStep()
    {
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
        _inFixedStep = true;
    }

    internal void EndFixedStep() => _inFixedStep = false;
}

/// <summary>The clock of the running world.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;
    public static float time => S.Time;
    public static float deltaTime => S.DeltaTime;
    public static float fixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float timeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static float unscaledTime => S.UnscaledTime;
    public static float realtimeSinceStartup => S.RealtimeSinceStartup;
    public static int frameCount => S.FrameCount;
}
