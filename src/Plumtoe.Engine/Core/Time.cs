namespace Plumtoe.Engine;

/// <summary>The running engine's clock, as game code reads it. Inside a physics step the frame time is the step.</summary>
public static class Time
{
    static Clock C => Engine.Running.Clock;

    public static float time => C.inFixedStep ? C.fixedTime : C.time;
    public static float deltaTime => C.inFixedStep ? C.fixedDeltaTime : C.deltaTime;
    public static float unscaledTime => C.unscaledTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float realtimeSinceStartup => C.unscaledTime;
    public static float fixedTime => C.fixedTime;
    public static int frameCount => C.frameCount;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static int targetFrameRate { get => C.targetFrameRate; set => C.targetFrameRate = value; }

    /// <summary>Whole seconds since 1970, from the engine's own clock.</summary>
    public static long UnixSeconds => C.WallClockSeconds;
}
