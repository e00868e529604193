using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// Waits that the race's runners keep themselves instead of starting a timed routine for each, so that a hit or
/// a bump costs no memory. A runner checks them from its late hook, that is after the frame's updates, where
/// the engine resumes its routines; a wait is over on the frame a routine's would be, and never on the frame
/// it began.
/// </summary>
static class RunnerWaits
{
    /// <summary>How far short of its due time a wait still counts as over (the engine's routines allow as much).</summary>
    const float DueTolerance = 1e-4f;

    /// <summary>The frame's game time, inside a physics step too (where <see cref="Time.time"/> reads the step's).</summary>
    public static float Now => Plumtoe.Engine.Engine.Running.Clock.time;

    public static int Frame => Plumtoe.Engine.Engine.Running.Clock.frameCount;

    /// <summary>Whether a wait begun on frame <paramref name="begun"/> may go on now: from the next frame on.</summary>
    public static bool Resumes(int begun) => Frame > begun;

    /// <summary>Whether a wait begun on frame <paramref name="begun"/> until <paramref name="due"/> (game time) is over.</summary>
    public static bool Over(int begun, float due) => Resumes(begun) && Now + DueTolerance >= due;
}
