namespace Plumtoe.Game.Services;

/// <summary>
/// The haptics package as the games call it. The desktop has no vibration motor, so each pulse is a short
/// screen shake of matching strength (<see cref="ServiceHub.ScreenShake"/>) and a {"kind":"haptic"} trace line.
/// </summary>
public static class Haptics
{
    public static void LightImpact() => ServiceHub.Current.Pulse("light", 4f, 0.08f);
    public static void Warning() => ServiceHub.Current.Pulse("warning", 10f, 0.2f);
    public static void Failure() => ServiceHub.Current.Pulse("failure", 18f, 0.35f);
}
