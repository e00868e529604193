/*
 * Parses the script once, on construction, and then feeds it to the engine through Fill, one frame
 * at a time. A cursor moves forward over the sorted steps, so an instance plays its script a
 * single time and needs frame numbers that do not go back.
 */
using System.Numerics;
using System.Text.Json;
using Plumtoe.Engine;

namespace Plumtoe.Game.Tests.ReriDoda;

/// <summary>
/// Plays an input script of the host's format: one JSON object a line, {"frame":F,"pointer":"down|move|up",
/// "world":[x,y,z]} puts the pointer where the main camera sees that world point, {"frame":F,"tap":"NAME"}
/// presses on the named object at frame F and lets go on the next frame.
/// </summary>
sealed class ScriptInput : IInputSource
{
    readonly record struct Step(int frame, string? pointer, Vector3? world, string? tap);

    readonly List<Step> steps = new();
    int next;
    /// <summary>
    /// Frame at which a tap lets go; -1 when none is pending.
    /// </summary>
    int releaseAt = -1;

    public ScriptInput(IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            using var d = JsonDocument.Parse(line);
            var r = d.RootElement;
            Vector3? w = null;
            if (r.TryGetProperty("world", out var a)) w = new Vector3(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle());
            steps.Add(new Step(r.GetProperty("frame").GetInt32(),
                r.TryGetProperty("pointer", out var p) ? p.GetString() : null, w,
                r.TryGetProperty("tap", out var t) ? t.GetString() : null));
        }
        // Fill stops at the first step still to come, so the steps must be in frame order.
        steps.Sort((x, y) => x.frame.CompareTo(y.frame));
    }

    public static ScriptInput FromFile(string path) => new(File.ReadAllLines(path));

    /// <summary>
    /// One frame past the last step, to leave room for a tap's release: 41 for a last step at 40.
    /// </summary>
    public int LastFrame => steps.Count == 0 ? 0 : steps[^1].frame + 1;

    public void Fill(int frame, ref RawInput raw)
    {
        // The release goes first, so a press due on the same frame wins.
        if (frame == releaseAt) { raw.pointerPressed = false; releaseAt = -1; }
        while (next < steps.Count && steps[next].frame <= frame)
        {
            var s = steps[next++];
            if (s.tap != null)
            {
                var g = Engine.Engine.Current!.FindByName(s.tap)
                    ?? throw new InvalidOperationException($"frame {frame}: nothing named {s.tap} to tap");
                // A button is invoked directly and leaves the pointer untouched.
                if (g.GetComponent<Plumtoe.Game.ReriDoda.Button>() is { } b) { b.onClick?.Invoke(); continue; }
                raw.pointerPosition = Engine.Engine.Current.LocateOnScreen(g)
                    ?? throw new InvalidOperationException($"frame {frame}: {s.tap} is not on screen");
                raw.pointerPressed = true;
                releaseAt = frame + 1;
                continue;
            }
            if (s.world is Vector3 w && Camera.main is { } cam)
            {
                var p = cam.WorldToScreenPoint(w);
                raw.pointerPosition = new Vector2(p.X, p.Y);
            }
            // A step without a pointer field also counts as held.
            raw.pointerPressed = s.pointer != "up";
        }
    }
}
