using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// Keeps the rivals' name labels readable when the pack bunches: every frame the labels that the runners show
/// are laid out on screen nearest first, and a label that would cover a nearer one is lifted above it (eased,
/// so labels glide rather than jump). Distant labels fade a little so the near ones stand out, and labels
/// fade away under the finish and game-over panels. Which labels show is still the runners' own rule.
/// </summary>
public sealed class LabelSpacing : Component
{
    public TextLabel[] labels = [];
    /// <summary>Height of a label over its runner's feet, before any lift.</summary>
    public float baseHeight = 2.6f;
    /// <summary>Labels up to this far from the camera are drawn at full strength...</summary>
    public float nearDistance = 10f;
    /// <summary>...and fade towards <see cref="farAlpha"/> at this distance.</summary>
    public float farDistance = 30f;
    public float farAlpha = 0.5f;
    /// <summary>How fast a label glides to its place, per second.</summary>
    public float ease = 10f;
    /// <summary>Pixels kept between two labels.</summary>
    public float gap = 3f;

    public Camera? view;

    float[] lift = [];
    float[] fade = [];
    int[] order = [];
    Vector4[] boxes = [];   // screen centre x, centre y, half width, half height
    Vector3[] screen = [];
    Color[] colors = [];
    Color[] outlines = [];

    public override void Start()
    {
        int n = labels.Length;
        lift = new float[n];
        fade = new float[n];
        order = new int[n];
        boxes = new Vector4[n];
        screen = new Vector3[n];
        colors = new Color[n];
        outlines = new Color[n];
        for (int i = 0; i < n; i++)
        {
            fade[i] = 1f;
            colors[i] = labels[i].color;
            outlines[i] = labels[i].outlineColor;
        }
    }

    public override void LateUpdate()
    {
        var cam = view != null ? view : Camera.main;
        if (cam == null || labels.Length == 0) return;
        float tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * GameMath.Deg2Rad);
        float height = Screen.height;
        int shown = Measure(cam, tanHalf, height);
        SortNearestFirst(shown);
        float dt = Time.unscaledDeltaTime;
        float k = 1f - MathF.Exp(-ease * dt);
        bool covered = GameController.gameState is GameController.GameState.LEVELCOMPLETE or GameController.GameState.GAMEOVER;
        for (int o = 0; o < shown; o++)
        {
            int i = order[o];
            float target = Place(o) - screen[i].Y;
            // Pixels to world units at the label's depth.
            float worldPerPixel = 2f * screen[i].Z * tanHalf / height;
            lift[i] += (target * worldPerPixel - lift[i]) * k;
        }
        for (int i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            var runner = label.transform.parent;
            if (runner == null) continue;
            label.transform.position = runner.position + Vector3.UnitY * (baseHeight + lift[i]);
            float want = covered ? 0f : DistanceAlpha(Vector3.Distance(runner.position, cam.transform.position));
            fade[i] += (want - fade[i]) * k;
            label.color = colors[i].WithAlpha(colors[i].a * fade[i]);
            label.outlineColor = outlines[i].WithAlpha(outlines[i].a * fade[i]);
        }
    }

    /// <summary>How strongly a label at this distance from the camera is drawn.</summary>
    public float DistanceAlpha(float distance)
    {
        float t = GameMath.Clamp01((distance - nearDistance) / MathF.Max(0.01f, farDistance - nearDistance));
        return GameMath.Lerp(1f, farAlpha, t);
    }

    /// <summary>Screen boxes of the labels that show, where they stand without lift; returns how many show.</summary>
    int Measure(Camera cam, float tanHalf, float height)
    {
        int shown = 0;
        for (int i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            var runner = label.transform.parent;
            if (runner == null || !label.enabled || !label.gameObject.activeInHierarchy || string.IsNullOrEmpty(label.text)) continue;
            var s = cam.WorldToScreenPoint(runner.position + Vector3.UnitY * baseHeight);
            if (s.Z <= cam.nearClipPlane) continue;
            float line = label.size * height / (2f * s.Z * tanHalf);
            Lines(label.text, out int lines, out int longest);
            screen[i] = s;
            boxes[i] = new Vector4(s.X, s.Y, longest * line * 0.32f + gap * 0.5f, lines * line * 0.55f + gap * 0.5f);
            order[shown++] = i;
        }
        return shown;
    }

    static void Lines(string text, out int lines, out int longest)
    {
        lines = 1;
        longest = 0;
        int run = 0;
        for (int c = 0; c < text.Length; c++)
        {
            if (text[c] == '\n') { lines++; run = 0; continue; }
            if (++run > longest) longest = run;
        }
    }

    void SortNearestFirst(int shown)
    {
        for (int a = 1; a < shown; a++)
        {
            int i = order[a];
            int b = a - 1;
            while (b >= 0 && screen[order[b]].Z > screen[i].Z) { order[b + 1] = order[b]; b--; }
            order[b + 1] = i;
        }
    }

    /// <summary>Lifts the box at place o until it covers none of the nearer ones; returns its screen y.</summary>
    float Place(int o)
    {
        int i = order[o];
        var me = boxes[i];
        for (int tries = 0; tries <= o; tries++)
        {
            bool moved = false;
            for (int p = 0; p < o; p++)
            {
                var other = boxes[order[p]];
                if (MathF.Abs(me.X - other.X) >= me.Z + other.Z || MathF.Abs(me.Y - other.Y) >= me.W + other.W) continue;
                me.Y = other.Y + other.W + me.W;
                moved = true;
            }
            if (!moved) break;
        }
        boxes[i] = me;
        return me.Y;
    }
}
