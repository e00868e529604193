using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Navigation: the walkable surfaces, the marked boxes they are built from, and the agents, which it moves
/// once a frame after the per-frame hooks. Moving happens in passes over all agents (plan, give way and
/// accelerate, walk, keep apart) so that no agent sees another half-moved.
/// <para>A level uses it so: mark floors, walls and door leaves with <see cref="NavigationArea"/> (the box of
/// the object's <see cref="BoxCollider"/>, or one of its own); put one <see cref="NavigationSurface"/> in the
/// scene (it builds when the scene starts); mark what moves while the level plays, such as a swinging door,
/// <see cref="NavigationArea.moving"/>, and the surfaces rebuild its cells as it moves (or call
/// <see cref="NavigationSurface.Rebuild"/> after moving something unmarked); give each walking figure a <see cref="NavigationAgent"/>; ask
/// <see cref="Navigation.CalculatePath"/> whether a place is reachable (a Complete path).</para>
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    protected internal override int Order => 100;

    readonly List<NavigationSurface> surfaces = new();
    readonly List<NavigationArea> areas = new(64);
    readonly List<NavigationAgent> agents = new(32);
    readonly List<NavigationArea> movingAreas = new();
    bool movingChanged;
    // Surfaces built this frame whose search arrays are made on the next one.
    readonly List<NavigationSurface> searchDue = new();
    int searchDueFrame;

    /// <summary>Seconds ahead an agent looks for others about to cross its way.</summary>
    const float AvoidHorizon = 1f;

    internal List<NavigationArea> Areas => areas;
    public IReadOnlyList<NavigationSurface> Surfaces => surfaces;
    public IReadOnlyList<NavigationAgent> Agents => agents;

    internal void AddArea(NavigationArea a) { if (!areas.Contains(a)) areas.Add(a); }
    internal void RemoveArea(NavigationArea a) => areas.Remove(a);
    internal void SetMoving(NavigationArea a, bool moving)
    {
        if (moving) { if (!movingAreas.Contains(a)) movingAreas.Add(a); }
        else movingAreas.Remove(a);
        a.followedVersion = -1;
        movingChanged = true;
    }

    internal void AddSurface(NavigationSurface s) { if (!surfaces.Contains(s)) surfaces.Add(s); }
    internal void RemoveSurface(NavigationSurface s)
    {
        surfaces.Remove(s);
        searchDue.Remove(s);
    }
    internal void AddAgent(NavigationAgent a) { if (!agents.Contains(a)) agents.Add(a); }
    internal void RemoveAgent(NavigationAgent a) => agents.Remove(a);

    /// <summary>The surface under a point; the first surface when none covers it.</summary>
    public NavigationSurface? SurfaceFor(Vector3 p)
    {
        FollowMoving();
        for (int i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            s.EnsureBuilt();
            if (s.Covers(p)) return s;
        }
        return surfaces.Count > 0 ? surfaces[0] : null;
    }

    // Rebuilds the built surfaces when a box marked moving has moved (or came or went) since the last look:
    // the rebuild then redoes only the cells it covered and covers.
    void FollowMoving()
    {
        bool moved = movingChanged;
        for (int i = 0; i < movingAreas.Count; i++)
        {
            var a = movingAreas[i];
            int v = a.transform.version;
            if (v == a.followedVersion) continue;
            a.followedVersion = v;
            moved = true;
        }
        if (!moved) return;
        movingChanged = false;
        for (int i = 0; i < surfaces.Count; i++)
            if (surfaces[i].isBuilt) surfaces[i].Rebuild();
    }

    internal void PrepareSearchLater(NavigationSurface s)
    {
        if (!searchDue.Contains(s)) searchDue.Add(s);
        searchDueFrame = Engine.Clock.frameCount;
    }

    protected internal override void Update(float deltaTime)
    {
        if (searchDue.Count > 0 && Engine.Clock.frameCount > searchDueFrame)
        {
            for (int i = 0; i < searchDue.Count; i++) searchDue[i].PrepareSearch();
            searchDue.Clear();
        }
        FollowMoving();
        if (agents.Count == 0 || deltaTime <= 0f) return;
        Step(deltaTime);
    }

    /// <summary>Moves every agent by one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        for (int i = 0; i < agents.Count; i++) agents[i].PlanStep();
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            GiveWay(a);
            a.Accelerate(dt);
        }
        for (int i = 0; i < agents.Count; i++) Walk(agents[i], dt);
        for (int i = 0; i < agents.Count; i++) KeepApart(agents[i]);
        for (int i = 0; i < agents.Count; i++) Place(agents[i], dt);
    }

    /// <summary>How much <paramref name="a"/> gives way to <paramref name="b"/>: fully to a lower number, half to an equal one.</summary>
    static float Yield(NavigationAgent a, NavigationAgent b) =>
        b.avoidancePriority < a.avoidancePriority ? 1f : b.avoidancePriority == a.avoidancePriority ? 0.5f : 0f;

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // Looks ahead for agents whose way we are about to cross and steers so as to pass behind them.
    void GiveWay(NavigationAgent a)
    {
        var want = a.desired;
        if (want.LengthSquared() < 1e-6f) return;
        for (int j = 0; j < agents.Count; j++)
        {
            var b = agents[j];
            if (b == a) continue;
            float w = Yield(a, b);
            if (w == 0f) continue;
            var rel = Flat(a.stepPosition - b.stepPosition);
            var bv = Flat(b.velocity);
            var vRel = a.desired - bv;
            float vv = vRel.LengthSquared();
            if (vv < 1e-6f) continue;
            float t = -Vector3.Dot(rel, vRel) / vv;
            if (t <= 0f || t > AvoidHorizon) continue;
            var closest = rel + vRel * t;
            float dist = closest.Length();
            float margin = (a.radius + b.radius) * 1.25f;
            if (dist >= margin) continue;
            var side = Vector3.Normalize(new Vector3(vRel.Z, 0f, -vRel.X));
            Vector3 dir;
            float behind = Vector3.Dot(side, -bv);
            if (MathF.Abs(behind) > 1e-3f) dir = behind > 0f ? side : -side;
            else dir = dist > 1e-3f ? closest / dist : side;
            float urgency = 1f - t / AvoidHorizon;
            want += dir * ((margin - dist) / margin * urgency * w * a.speed * 2f);
        }
        a.desired = GameMath.ClampMagnitude(want, a.speed);
    }

    void Walk(NavigationAgent a, float dt)
    {
        var p = a.stepPosition;
        var next = p + Flat(a.velocity) * dt;
        var grid = GridUnder(p);
        if (grid != null) next = KeepOn(grid, p, next);
        a.velocity = (next - p) / dt;
        a.stepPosition = next;
    }

    // Slides along the edge of the walkable cells instead of stepping off them; the whole step is checked,
    // so a long frame cannot carry an agent across a thin wall. An agent already off them (a door swung
    // into it) may move freely until it is back.
    static Vector3 KeepOn(NavGrid grid, Vector3 from, Vector3 to)
    {
        if (!grid.IsWalkableAt(from) || Clear(grid, from, to)) return to;
        var alongX = new Vector3(to.X, to.Y, from.Z);
        if (Clear(grid, from, alongX)) return alongX;
        var alongZ = new Vector3(from.X, to.Y, to.Z);
        if (Clear(grid, from, alongZ)) return alongZ;
        return from;
    }

    static bool Clear(NavGrid grid, Vector3 from, Vector3 to) => grid.LineWalkable(from.X, from.Z, to.X, to.Z);

    // Whoever gives way steps out of the way of whoever keeps its line; equals share the step.
    void KeepApart(NavigationAgent a)
    {
        for (int j = 0; j < agents.Count; j++)
        {
            var b = agents[j];
            if (b == a) continue;
            float w = Yield(a, b);
            if (w == 0f) continue;
            var rel = Flat(a.stepPosition - b.stepPosition);
            float r = a.radius + b.radius;
            float d2 = rel.LengthSquared();
            if (d2 >= r * r) continue;
            float d = MathF.Sqrt(d2);
            var dir = d > 1e-4f ? rel / d : (a.velocity.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(a.velocity.Z, 0f, -a.velocity.X)) : Vector3.UnitX);
            var next = a.stepPosition + dir * ((r - d) * (w == 1f ? 1f : 0.5f));
            var grid = GridUnder(a.stepPosition);
            a.stepPosition = grid != null ? KeepOn(grid, a.stepPosition, next) : next;
        }
    }

    void Place(NavigationAgent a, float dt)
    {
        var p = a.stepPosition;
        var grid = GridUnder(p);
        if (grid != null) p.Y = grid.HeightAt(p, p.Y - a.baseOffset) + a.baseOffset;
        a.stepPosition = p;
        if (!a.updatePosition) return;
        // An agent standing still leaves its transform alone, so nothing downstream sees it as moved.
        if (p != a.transform.position) a.transform.position = p;
        a.Turn(dt);
    }

    NavGrid? GridUnder(Vector3 p)
    {
        var s = SurfaceFor(p);
        return s != null && s.isBuilt ? s.grid : null;
    }
}
