using System.Collections;

namespace Plumtoe.Engine;

/// <summary>Handle of a running timed routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal object? wait;
    internal float resumeAt;
    internal int resumeFrame;
    internal bool finished;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public bool IsRunning => !finished;
}
