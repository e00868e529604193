using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>How a keyframed clip goes on past its end.</summary>
public enum WrapMode { Once, Loop, PingPong }

public readonly record struct Vector3Key(float time, Vector3 value);
public readonly record struct RotationKey(float time, Quaternion value);

/// <summary>
/// Keyframes for an object's local position, rotation and scale, sampled with linear interpolation (rotations
/// along the shortest arc). A property without keys is left alone. Clips are data, shared by the copies of an
/// object; events with callbacks therefore belong on clips made for one object.
/// </summary>
public sealed class KeyframeClip
{
    public string name;
    public WrapMode wrapMode;
    /// <summary>Length in seconds; 0 means the time of the last key or event.</summary>
    public float length;

    readonly List<Vector3Key> positions = new();
    readonly List<RotationKey> rotations = new();
    readonly List<Vector3Key> scales = new();
    public readonly List<AnimationEvent> events = new();

    public KeyframeClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name;
        this.wrapMode = wrapMode;
    }

    public IReadOnlyList<Vector3Key> PositionKeys => positions;
    public IReadOnlyList<RotationKey> RotationKeys => rotations;
    public IReadOnlyList<Vector3Key> ScaleKeys => scales;

    public KeyframeClip Position(float time, Vector3 localPosition) { Insert(positions, new Vector3Key(time, localPosition), static k => k.time); return this; }
    public KeyframeClip Rotation(float time, Quaternion localRotation) { Insert(rotations, new RotationKey(time, Quaternion.Normalize(localRotation)), static k => k.time); return this; }
    /// <summary>A rotation key from Euler angles in degrees (z, then x, then y, as everywhere in the engine).</summary>
    public KeyframeClip Rotation(float time, Vector3 localEulerDegrees) => Rotation(time, GameMath.Euler(localEulerDegrees));
    public KeyframeClip Scale(float time, Vector3 localScale) { Insert(scales, new Vector3Key(time, localScale), static k => k.time); return this; }
    public KeyframeClip Event(float time, string functionName) { events.Add(new AnimationEvent(time, functionName)); return this; }
    public KeyframeClip Event(float time, Action callback) { events.Add(new AnimationEvent(time, callback)); return this; }

    // Keys stay in time order so that sampling can walk them; a key at an existing time replaces it.
    static void Insert<T>(List<T> list, T key, Func<T, float> timeOf)
    {
        float t = timeOf(key);
        int i = list.Count;
        while (i > 0 && timeOf(list[i - 1]) > t) i--;
        if (i > 0 && timeOf(list[i - 1]) == t) { list[i - 1] = key; return; }
        list.Insert(i, key);
    }

    /// <summary>The length actually played: the set length, else the last key or event; never zero.</summary>
    public float EffectiveLength
    {
        get
        {
            float l = length;
            if (!(l > 0f))
            {
                if (positions.Count > 0) l = MathF.Max(l, positions[^1].time);
                if (rotations.Count > 0) l = MathF.Max(l, rotations[^1].time);
                if (scales.Count > 0) l = MathF.Max(l, scales[^1].time);
                foreach (var e in events) l = MathF.Max(l, e.time);
            }
            return l > 1e-4f ? l : 1e-4f;
        }
    }

    /// <summary>Writes the pose at <paramref name="time"/> seconds into the transform.</summary>
    public void SampleInto(Transform target, float time)
    {
        if (positions.Count > 0) target.localPosition = SampleVector(positions, time);
        if (rotations.Count > 0) target.localRotation = SampleRotation(rotations, time);
        if (scales.Count > 0) target.localScale = SampleVector(scales, time);
    }

    static Vector3 SampleVector(List<Vector3Key> keys, float t)
    {
        int i = Segment(keys, t, static k => k.time, out float f);
        return f <= 0f ? keys[i].value : Vector3.Lerp(keys[i - 1].value, keys[i].value, f);
    }

    static Quaternion SampleRotation(List<RotationKey> keys, float t)
    {
        int i = Segment(keys, t, static k => k.time, out float f);
        return f <= 0f ? keys[i].value : Quaternion.Slerp(keys[i - 1].value, keys[i].value, f);
    }

    // The key that ends the span holding t, and how far t is through that span (0 past either end).
    static int Segment<T>(List<T> keys, float t, Func<T, float> timeOf, out float fraction)
    {
        fraction = 0f;
        if (t <= timeOf(keys[0])) return 0;
        for (int i = 1; i < keys.Count; i++)
        {
            float b = timeOf(keys[i]);
            if (t > b) continue;
            float a = timeOf(keys[i - 1]);
            fraction = b > a ? (t - a) / (b - a) : 0f;
            return i;
        }
        return keys.Count - 1;
    }
}
