using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Seeded random input to soak a scene: taps anywhere, presses on interface elements (objects placed on
/// screen that carry a component whose type name contains "Button"), drags, holds and key presses, with
/// short pauses between them. The same seed on the same scene gives the same input.
/// </summary>
public sealed class MonkeyInput : IInputSource
{
    enum Act { Pause, Tap, Drag, Hold, Key }

    static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    readonly Engine engine;
    readonly Rng rng;
    readonly List<Vector2> targets = new(32);
    readonly Dictionary<Type, bool> buttonTypes = new();
    Act act = Act.Pause;
    int actStart, actEnd;
    Vector2 from, to;
    Key key;

    /// <summary>How many presses landed on interface elements (a soak that never finds one is worth a look).</summary>
    public int ElementPresses { get; private set; }

    public MonkeyInput(Engine engine, ulong seed)
    {
        this.engine = engine;
        rng = new Rng(seed);
    }

    public void Fill(int frame, ref RawInput raw)
    {
        if (frame < actEnd)
        {
            if (act == Act.Drag) raw.pointerPosition = Vector2.Lerp(from, to, (frame - actStart) / (float)(actEnd - actStart));
            return;
        }
        // The last action ends: let go, then a pause, then the next action.
        if (act is Act.Tap or Act.Drag or Act.Hold)
        {
            if (act == Act.Drag) raw.pointerPosition = to;
            raw.pointerPressed = false;
            Begin(Act.Pause, frame, rng.Range(1, 6));
            return;
        }
        if (act == Act.Key)
        {
            raw.keys.Set(key, false);
            Begin(Act.Pause, frame, rng.Range(1, 6));
            return;
        }
        Choose(frame, ref raw);
    }

    void Choose(int frame, ref RawInput raw)
    {
        float r = rng.Value;
        if (r < 0.35f && FindTargets() > 0)
        {
            ElementPresses++;
            Press(targets[rng.Range(0, targets.Count)], ref raw);
            Begin(Act.Tap, frame, rng.Range(1, 4));
        }
        else if (r < 0.55f)
        {
            Press(RandomPoint(), ref raw);
            Begin(Act.Tap, frame, rng.Range(1, 4));
        }
        else if (r < 0.75f)
        {
            from = RandomPoint(); to = RandomPoint();
            Press(from, ref raw);
            Begin(Act.Drag, frame, rng.Range(5, 41));
        }
        else if (r < 0.85f)
        {
            Press(RandomPoint(), ref raw);
            Begin(Act.Hold, frame, rng.Range(10, 91));
        }
        else if (r < 0.95f)
        {
            key = Keys[rng.Range(0, Keys.Length)];
            raw.keys.Set(key, true);
            Begin(Act.Key, frame, rng.Range(1, 11));
        }
        else Begin(Act.Pause, frame, rng.Range(1, 31));
    }

    static void Press(Vector2 at, ref RawInput raw)
    {
        raw.pointerPosition = at;
        raw.pointerPressed = true;
    }

    void Begin(Act a, int frame, int frames)
    {
        act = a;
        actStart = frame;
        actEnd = frame + frames;
    }

    Vector2 RandomPoint() => new(rng.Range(0f, engine.Input.screenWidth - 1), rng.Range(0f, engine.Input.screenHeight - 1));

    int FindTargets()
    {
        targets.Clear();
        var objects = engine.Objects;
        float w = engine.Input.screenWidth, h = engine.Input.screenHeight;
        for (int i = 0; i < objects.Count; i++)
        {
            var g = objects[i];
            if (!g.IsAlive || !g.activeInHierarchy || !HasButton(g)) continue;
            if (engine.LocateOnScreen(g) is Vector2 p && p.X >= 0 && p.Y >= 0 && p.X < w && p.Y < h) targets.Add(p);
        }
        return targets.Count;
    }

    bool HasButton(GameObject g)
    {
        var list = g.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i].GetType();
            if (!buttonTypes.TryGetValue(t, out bool yes)) buttonTypes[t] = yes = t.Name.Contains("Button", StringComparison.Ordinal);
            if (yes && list[i].isActiveAndEnabled) return true;
        }
        return false;
    }
}
