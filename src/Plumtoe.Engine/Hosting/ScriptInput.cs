using System.Numerics;
using System.Text.Json;

namespace Plumtoe.Engine;

/// <summary>
/// Hand-written input: one JSON object per line, applied at the engine frame it names.
/// <c>{"frame":30,"pointer":"down","screen":[270,480]}</c>, <c>{"frame":31,"pointer":"move","world":[0,0,5]}</c>
/// (projected through the main camera), <c>{"frame":40,"pointer":"up"}</c>, <c>{"frame":50,"tap":"NAME"}</c>
/// (down on that frame and up on the next, at the screen centre of the named object or interface element),
/// <c>{"frame":60,"key":"Escape","state":"down"}</c>. The pointer stays held between a down and an up.
/// </summary>
public sealed class ScriptInput : IInputSource
{
    enum Kind { Down, Move, Up, Tap, KeyDown, KeyUp }

    // A class, so that the list of steps runs on the list code the runtime ships compiled (a list of a struct
    // of our own is compiled when the script is read).
    sealed record Step(int frame, int line, Kind kind, Vector2? screen, Vector3? world, string? name, Key key);

    readonly Engine engine;
    readonly string path;
    readonly List<Step> steps;
    int next;
    int releaseFrame = -1;

    /// <summary>What the script asked for and could not do (a tap on an object not on screen, say).</summary>
    public List<string> Problems { get; } = new();
    /// <summary>Told about each problem as it happens.</summary>
    public Action<string>? Report { get; set; }

    /// <summary>The frame of the last step, so that a run knows when the script is over.</summary>
    public int LastFrame => steps.Count == 0 ? 0 : steps[^1].frame + (steps[^1].kind == Kind.Tap ? 1 : 0);

    ScriptInput(Engine engine, string path, List<Step> steps)
    {
        this.engine = engine;
        this.path = path;
        this.steps = steps;
    }

    /// <summary>Reads a script; a line that does not parse throws a <see cref="CommandLineException"/> naming file and line.</summary>
    public static ScriptInput Load(Engine engine, string path)
    {
        var steps = new List<Step>();
        JsonLines.Read(path, (o, line) => steps.Add(ParseStep(o, line)));
        // Lines may come in any order; steps of one frame keep the order they were written in (an insertion
        // sort is stable, and quick on the nearly ordered scripts people write).
        for (int i = 1; i < steps.Count; i++)
        {
            var s = steps[i];
            int j = i;
            while (j > 0 && steps[j - 1].frame > s.frame) { steps[j] = steps[j - 1]; j--; }
            steps[j] = s;
        }
        return new ScriptInput(engine, path, steps);
    }

    static readonly string[] Fields = ["frame", "pointer", "screen", "world", "tap", "key", "state"];

    static Step ParseStep(JsonElement o, int line)
    {
        foreach (var p in o.EnumerateObject())
            if (Array.IndexOf(Fields, p.Name) < 0) throw new FormatException($"unknown field \"{p.Name}\"; valid fields: {string.Join(", ", Fields)}");
        int frame = JsonLines.Int(o, "frame");
        if (frame < 1) throw new FormatException("\"frame\" counts from 1 (the first frame)");
        var pointer = JsonLines.String(o, "pointer");
        var tap = JsonLines.String(o, "tap");
        var key = JsonLines.String(o, "key");
        int given = (pointer != null ? 1 : 0) + (tap != null ? 1 : 0) + (key != null ? 1 : 0);
        if (given != 1) throw new FormatException("each line needs exactly one of \"pointer\", \"tap\" or \"key\"");
        var screenArr = JsonLines.Numbers(o, "screen", 2);
        var worldArr = JsonLines.Numbers(o, "world", 3);
        if (screenArr != null && worldArr != null) throw new FormatException("give \"screen\" or \"world\", not both");
        Vector2? screen = screenArr == null ? null : new Vector2(screenArr[0], screenArr[1]);
        Vector3? world = worldArr == null ? null : new Vector3(worldArr[0], worldArr[1], worldArr[2]);
        if (pointer != null)
        {
            var kind = pointer switch
            {
                "down" => Kind.Down,
                "move" => Kind.Move,
                "up" => Kind.Up,
                _ => throw new FormatException($"\"pointer\" is down, move or up, not \"{pointer}\""),
            };
            if (kind == Kind.Move && screen == null && world == null) throw new FormatException("a pointer move needs \"screen\" or \"world\"");
            return new Step(frame, line, kind, screen, world, null, Key.None);
        }
        if (screen != null || world != null) throw new FormatException("\"screen\" and \"world\" go with \"pointer\" only");
        if (tap != null)
        {
            if (tap.Length == 0) throw new FormatException("\"tap\" needs the name of an object");
            return new Step(frame, line, Kind.Tap, null, null, tap, Key.None);
        }
        if (!Enum.TryParse<Key>(key, ignoreCase: true, out var k) || k == Key.None || !Enum.IsDefined(k) || int.TryParse(key, out _))
            throw new FormatException($"unknown key \"{key}\"; valid keys: {string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None)))}");
        var state = JsonLines.String(o, "state") ?? throw new FormatException("a key needs \"state\": \"down\" or \"up\"");
        var keyKind = state switch
        {
            "down" => Kind.KeyDown,
            "up" => Kind.KeyUp,
            _ => throw new FormatException($"\"state\" is down or up, not \"{state}\""),
        };
        return new Step(frame, line, keyKind, null, null, null, k);
    }

    public void Fill(int frame, ref RawInput raw)
    {
        if (releaseFrame >= 0 && frame >= releaseFrame)
        {
            raw.pointerPressed = false;
            releaseFrame = -1;
        }
        while (next < steps.Count && steps[next].frame <= frame)
        {
            var s = steps[next++];
            switch (s.kind)
            {
                case Kind.Down:
                    if (Position(s) is Vector2 d) raw.pointerPosition = d;
                    raw.pointerPressed = true;
                    break;
                case Kind.Move:
                    if (Position(s) is Vector2 m) raw.pointerPosition = m;
                    break;
                case Kind.Up:
                    if (Position(s) is Vector2 u) raw.pointerPosition = u;
                    raw.pointerPressed = false;
                    break;
                case Kind.Tap:
                    if (Locate(s) is Vector2 t)
                    {
                        raw.pointerPosition = t;
                        raw.pointerPressed = true;
                        releaseFrame = frame + 1;
                    }
                    break;
                case Kind.KeyDown: raw.keys.Set(s.key, true); break;
                case Kind.KeyUp: raw.keys.Set(s.key, false); break;
            }
        }
    }

    Vector2? Position(Step s)
    {
        if (s.screen is Vector2 p) return p;
        if (s.world is not Vector3 w) return null;
        var cam = engine.MainCamera;
        if (cam == null) { Problem(s, "no main camera to project the world point through"); return null; }
        var sp = cam.WorldToScreenPoint(w);
        if (sp.Z <= 0f) { Problem(s, $"world point {w} is behind the main camera"); return null; }
        return new Vector2(sp.X, sp.Y);
    }

    Vector2? Locate(Step s)
    {
        string name = s.name!;
        if (name.Contains('/'))
        {
            var g = engine.FindByName(name);
            if (g != null && engine.LocateOnScreen(g) is Vector2 at) return at;
        }
        else
        {
            var objects = engine.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var g = objects[i];
                if (!g.IsAlive || !g.activeInHierarchy || g.name != name) continue;
                if (engine.LocateOnScreen(g) is Vector2 at) return at;
            }
        }
        Problem(s, $"no active object \"{name}\" on screen to tap");
        return null;
    }

    void Problem(Step s, string what)
    {
        var text = $"{path}:{s.line}: frame {s.frame}: {what}";
        Problems.Add(text);
        Report?.Invoke(text);
    }
}
