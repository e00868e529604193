namespace Plumtoe.Engine;

/// <summary>
/// Advances every animator and keyframe animation once a frame, after the per-frame hooks, so that what a
/// game sets in Update shows in the same frame and poses are ready for the late hooks.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    protected internal override int Order => 200;

    readonly List<Animator> animators = new(128);
    readonly List<KeyframeAnimation> keyframed = new(32);
    bool anyRemoved;

    public int AnimatorCount => animators.Count;

    internal void Add(Animator a) => animators.Add(a);
    internal void Add(KeyframeAnimation a) => keyframed.Add(a);
    internal void Remove(Animator a) { anyRemoved = true; a.removedFromSystem = true; }
    internal void Remove(KeyframeAnimation a) { anyRemoved = true; a.removedFromSystem = true; }

    protected internal override void Update(float deltaTime)
    {
        var clock = Engine.Clock;
        // Counts taken up front: animators made by an event this frame start next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a.removedFromSystem || !a.isActiveAndEnabled) continue;
            a.Update(a.updateMode == AnimatorUpdateMode.UnscaledTime ? clock.unscaledDeltaTime : clock.deltaTime);
        }
        n = keyframed.Count;
        for (int i = 0; i < n; i++)
        {
            var k = keyframed[i];
            if (k.removedFromSystem || !k.isActiveAndEnabled) continue;
            k.Advance(k.unscaledTime ? clock.unscaledDeltaTime : clock.deltaTime);
        }
    }

    protected internal override void EndFrame()
    {
        if (!anyRemoved) return;
        anyRemoved = false;
        animators.RemoveAll(static a => a.removedFromSystem);
        keyframed.RemoveAll(static k => k.removedFromSystem);
    }
}
