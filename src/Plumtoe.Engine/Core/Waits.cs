namespace Plumtoe.Engine;

/// <summary>Waits in game seconds: scaled by the time scale, frozen at time scale 0.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Waits in real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Waits until the condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

/// <summary>Waits while the condition holds, checked once a frame.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

/// <summary>Waits until after this frame's late hooks.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
