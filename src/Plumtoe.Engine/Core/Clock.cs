namespace Plumtoe.Engine;

/// <summary>
/// The engine's clock. Game time advances by the frame time times the time scale; unscaled time by the
/// frame time alone. The wall clock starts at a recorded value so that a replay sees the same timestamps.
/// </summary>
public sealed class Clock
{
    float scale = 1f;
    float fixedStep = 0.02f;

    public float time { get; internal set; }
    public float deltaTime { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float fixedTime { get; internal set; }
    public int frameCount { get; internal set; }
    public bool inFixedStep { get; internal set; }
    public int targetFrameRate { get; set; } = 60;

    /// <summary>Seconds since 1970 at frame 0; the wall clock runs on from it with unscaled time.</summary>
    public long wallClockStart { get; set; } = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// How far short of a due time a wait may be and still count as over: time is summed in floats frame by
    /// frame, so a half-second wait at 60 frames a second would otherwise end a frame late now and then.
    /// </summary>
    internal const float DueTolerance = 1e-4f;

    public long WallClockSeconds => wallClockStart + (long)unscaledTime;

    public float timeScale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public float fixedDeltaTime
    {
        get => fixedStep;
        set => fixedStep = value > 0.0001f ? value : 0.0001f;
    }

    internal void BeginFrame(float frameSeconds)
    {
        // A broken frame time (negative, NaN, infinite) would poison every clock for the rest of the run.
        if (!float.IsFinite(frameSeconds) || frameSeconds < 0f) frameSeconds = 0f;
        frameCount++;
        unscaledDeltaTime = frameSeconds;
        unscaledTime += frameSeconds;
        deltaTime = frameSeconds * scale;
        time += deltaTime;
    }
}
