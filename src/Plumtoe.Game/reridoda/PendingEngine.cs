using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

// Stand-ins for engine pieces that are still being built elsewhere (physics queries, rendering, sound,
// animation, interface, ads), kept to the shapes the game uses so the game code reads as it will.
// Each goes away as the real piece arrives.

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
    public override Bounds bounds => new(transform.TransformPoint(center), size * transform.lossyScale);
}

public static class ColliderRays
{
    public static bool Raycast(this Collider c, Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!c.isActiveAndEnabled || !Slab(c.bounds, ray, out float t) || t > maxDistance) return false;
        hit = new RaycastHit { point = ray.GetPoint(t), distance = t, collider = c, normal = -ray.direction };
        return true;
    }

    static bool Slab(Bounds b, Ray r, out float tHit)
    {
        float t0 = 0f, t1 = float.PositiveInfinity;
        var lo = b.min; var hi = b.max;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? r.origin.X : i == 1 ? r.origin.Y : r.origin.Z;
            float d = i == 0 ? r.direction.X : i == 1 ? r.direction.Y : r.direction.Z;
            float l = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float h = i == 0 ? hi.X : i == 1 ? hi.Y : hi.Z;
            if (MathF.Abs(d) < 1e-9f) { if (o < l || o > h) { tHit = 0; return false; } continue; }
            float a = (l - o) / d, bb = (h - o) / d;
            if (a > bb) (a, bb) = (bb, a);
            t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, bb);
            if (t0 > t1) { tHit = 0; return false; }
        }
        tHit = t0;
        return true;
    }
}

public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) => Raycast(ray, out hit, maxDistance, Layers.DefaultRaycastLayers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        bool any = false;
        foreach (var c in Component.FindObjectsOfType<Collider>())
        {
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (c.Raycast(ray, out var h, maxDistance) && (!any || h.distance < hit.distance)) { hit = h; any = true; }
        }
        return any;
    }
}

public sealed class Rigidbody : Component
{
    public bool isKinematic;
    public Vector3 velocity;
    public void AddForce(Vector3 f) => velocity += f * Time.fixedDeltaTime;
}

public sealed class Material { public Color color = Color.white; }
public sealed class MeshFilter : Component { public Mesh? mesh; }
public sealed class MeshRenderer : Component { public Material? sharedMaterial; }

public sealed class LineRenderer : Component
{
    public Color startColor, endColor;
    public float startWidth, endWidth;
    public bool useWorldSpace = true;
    public Material? material;
    Vector3[] points = new Vector3[2];
    public int positionCount { get => points.Length; set { if (value != points.Length) Array.Resize(ref points, value); } }
    public void SetPosition(int i, Vector3 p) => points[i] = p;
    public Vector3 GetPosition(int i) => points[i];
    protected override void OnCopied(Component original) => points = (Vector3[])points.Clone();
}

public sealed class AudioClip { public string name = ""; }
public sealed class AudioSource : Component
{
    public int played;
    public void PlayOneShot(AudioClip clip) => played++;
}
public sealed class AudioListener : Component { }

public sealed class Animator : Component
{
    public readonly Dictionary<string, bool> bools = new();
    public string state = "";
    public List<string> triggers = new();
    public void Play(string s) => state = s;
    public void SetBool(string n, bool v) => bools[n] = v;
    public bool GetBool(string n) => bools.TryGetValue(n, out var v) && v;
    public void SetTrigger(string n) => triggers.Add(n);
}

public sealed class Text : Component { public string text = ""; }

public struct ParticleCollisionEvent { public Vector3 velocity; }
public sealed class ParticleSystem : Component
{
    public int GetCollisionEvents(GameObject other, List<ParticleCollisionEvent> into) => into.Count;
}

public static class InterfaceSystem { public static bool IsPointerOverInterface => false; }

public sealed class AdsManager : EngineSystem
{
    public const string INTERSTITIAL_ADUNIT_NAME_LEVEL = "level";
    public readonly List<string> asked = new();
    public static AdsManager Instance => Plumtoe.Engine.Engine.Current!.GetSystem<AdsManager>();
    public void ShowInterstitial(string name) => asked.Add(name);
}

/// <summary>Overlap-based trigger entries between collider boxes, until the physics world dispatches them.</summary>
public sealed class PendingTriggers : EngineSystem
{
    readonly HashSet<(Collider, Collider)> touching = new();
    readonly HashSet<(Collider, Collider)> now = new();

    protected override void PhysicsStep(float step)
    {
        var all = Component.FindObjectsOfType<Collider>();
        now.Clear();
        for (int i = 0; i < all.Length; i++)
            for (int k = i + 1; k < all.Length; k++)
            {
                var a = all[i]; var b = all[k];
                if (!a.isTrigger && !b.isTrigger) continue;
                if (a.GetComponent<Rigidbody>() == null && b.GetComponent<Rigidbody>() == null) continue;
                if (!a.bounds.Intersects(b.bounds)) continue;
                now.Add((a, b));
                if (touching.Contains((a, b))) continue;
                foreach (var c in a.gameObject.GetComponents<Component>()) if (c.IsAlive) c.OnTriggerEnter(b);
                foreach (var c in b.gameObject.GetComponents<Component>()) if (c.IsAlive) c.OnTriggerEnter(a);
            }
        touching.Clear();
        touching.UnionWith(now);
    }
}

public sealed class Button : Component { public Action? onClick; }
