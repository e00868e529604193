using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// Turns a stroke drawn from its object across the ground into a chain of path nodes, draws the chain as a
/// flat skid ribbon with a helper line to the finger, and after the ground releases the stroke runs its
/// object from node to node.
/// </summary>
public sealed class OrvikDrawPathFollower : Component
{
    const float Unlimited = 2147483648f;
    const float MinProbeStep = 0.01f;

    public float speed = 1f;
    public float turnStrength = 40f;
    public float height = 1f;
    public float targetHitDistance = 0.001f;
    public bool obstacleSupport = true;
    public bool showBrush = true;
    public GameObject? brush;
    public float brushSize = 0.01f;
    public float brushExplanationDistance = 0.1f;
    public bool showLine = true;
    public float lineWidth = 0.1f;
    public float lineHeight = 0.01f;
    public Material? material;

    public OrvikDrawState currentState = OrvikDrawState.Start;
    public int currentIndex;
    public LineRenderer? helperLine;
    public string? canvasLayerMask;
    public List<PathNode> nodes = new();
    public List<GameObject> lines = new();
    public bool isMoving;
    public Vector3 targetPosition;
    public GameObject? garbage;
    public Collider? _collider;
    public OrvikDrawableGround? canvas;
    public bool lockCanvas;
    public CarObjectSituation startSituatuin = new();
    public float origSpeed;
    public Vector3[] lastSkidPoint = new Vector3[2];
    /// <summary>Told when a run reaches the last node of its path (not when it is stopped from outside).</summary>
    public Action? onPathEnd;

    // The ground's mask, built once per layer name rather than on every sample.
    string? maskName;
    int mask;

    public override void OnEnable() => _collider = GetComponent<Collider>();

    public override void Start()
    {
        Init();
        origSpeed = speed;
    }

    public void Init()
    {
        FixeCurrentPosition();
        garbage = new GameObject("paths");
        if (brush == null)
        {
            brush = new GameObject("brush");
            brush.transform.SetParent(garbage.transform, false);
        }
        var line = new GameObject("Line");
        line.transform.SetParent(garbage.transform, false);
        helperLine = line.AddComponent<LineRenderer>();
        helperLine.enabled = false;
    }

    public void FixeCurrentPosition()
    {
        Log.Info("Current position is fixed");
        startSituatuin = new CarObjectSituation(transform);
    }

    public void ChangeSpeed(float newSpeed) => speed = newSpeed;

    public void RestoreOriginalSpeed() => speed = origSpeed;

    public void setCanvas(OrvikDrawableGround node) => canvas = node;

    public void setCanvasLayerMask(string val) => canvasLayerMask = val;

    static OrvikGameController? Controller => OrvikGameController.Instance;

    // ----- input step -----
    public override void Update()
    {
        if (Input.GetMouseButton(0) && OrvikGameController.isDrawReady)
        {
            if (currentState == OrvikDrawState.Start) TryBegin();
            else if (currentState == OrvikDrawState.Draw) draw();
        }
        else
        {
            if (lockCanvas && canvas != null && canvas.isLock)
            {
                lockCanvas = false;
                canvas.isLock = false;
                if (helperLine != null) helperLine.enabled = false;
            }
            if (currentState == OrvikDrawState.Draw && nodes.Count > 0)
            {
                currentState = OrvikDrawState.Ready;
                return;
            }
        }
        if (currentState == OrvikDrawState.Finished)
        {
            FixeCurrentPosition();
            Clear();
            // A run stopped from outside (a group change, the hero's death) leaves its target behind; the next
            // stroke must start from its first node.
            currentIndex = 0;
            isMoving = false;
            targetPosition = Vector3.Zero;
            currentState = OrvikDrawState.Start;
        }
    }

    bool PointerRay(out Ray ray)
    {
        var cam = Camera.main;
        if (cam == null) { ray = default; return false; }
        ray = cam.ScreenPointToRay(Input.mousePosition);
        return true;
    }

    bool HitsOwnCollider(Ray ray) => _collider != null && _collider.Raycast(ray, out _, Unlimited);

    void TryBegin()
    {
        if (!PointerRay(out var ray) || !HitsOwnCollider(ray)) return;
        currentState = OrvikDrawState.Draw;
        var c = Controller;
        if (c != null && c.state == GameState.WAITING) c.StartGame(c.currentGroup);
    }

    int GroundMask()
    {
        if (!ReferenceEquals(maskName, canvasLayerMask))
        {
            maskName = canvasLayerMask;
            mask = canvasLayerMask == null ? 0 : 1 << Math.Max(0, Layers.NameToLayer(canvasLayerMask));
        }
        return mask;
    }

    bool OnGround(GameObject g) => canvasLayerMask != null && Layers.LayerToName(g.layer) == canvasLayerMask;

    /// <summary>Enemies, standing or fallen, do not stop a stroke: the hero is meant to run through them.</summary>
    static bool PassesThrough(GameObject g) => g.CompareTag("Enemey");

    void draw()
    {
        if (!PointerRay(out var ray)) return;
        if (nodes.Count == 0)
        {
            if (!HitsOwnCollider(ray)) return;
            if (!lockCanvas)
            {
                if (canvas == null || canvas.isLock) return;
                canvas.isLock = true;
                lockCanvas = true;
            }
        }
        updateHelperLine();
        if (!GroundPoint(ray, out var p)) return;
        if (!hitPointIsValid(p)) return;

        var marker = Instantiate(brush!, p, transform.rotation);
        marker.SetActive(showBrush);
        marker.name = nodes.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        marker.transform.SetParent(garbage!.transform, true);
        marker.transform.localScale = new Vector3(brushSize);
        var node = new PathNode(marker);
        if (nodes.Count > 0)
        {
            var last = nodes[^1].getPoint();
            marker.transform.rotation = GameMath.LookRotation(p - last, Vector3.UnitY);
            drawSkid(last, p);
        }
        nodes.Add(node);
    }

    bool GroundPoint(Ray ray, out Vector3 point)
    {
        if (obstacleSupport && Physics.Raycast(ray, out var hit, Unlimited))
        {
            var g = hit.collider.gameObject;
            if (OnGround(g)) { point = hit.point; return true; }
            if (g != gameObject && !PassesThrough(g)) { point = default; return false; }
        }
        if (Physics.Raycast(ray, out var ground, Unlimited, GroundMask())) { point = ground.point; return true; }
        point = default;
        return false;
    }

    public bool hitPointIsValid(Vector3 p)
    {
        // The first node is tested from the follower's own feet: a stroke that begins over the hero must not
        // begin on the far side of a wall he stands against, nor on top of one.
        if (nodes.Count == 0) return FirstPointIsValid(p);
        var last = nodes[^1].getPoint();
        float d = Vector3.Distance(p, last);
        if (d < brushExplanationDistance) return false;
        var u = Vector3.Normalize(p - last);
        // A spacing of zero or less would never walk the gap to its end: probe at a small step instead.
        float step = MathF.Max(brushExplanationDistance, MinProbeStep);
        bool valid = true;
        var c = last;
        while (true)
        {
            c += step * u;
            if (Vector3.Distance(c, last) > d) break;
            // Every candidate is probed, even after one failed.
            valid &= candidatePointIsValid(c);
        }
        return valid;
    }

    bool FirstPointIsValid(Vector3 p)
    {
        var from = new Vector3(transform.position.X, p.Y, transform.position.Z);
        float d = Vector3.Distance(p, from);
        bool valid = GroundBelow(p);
        if (d < 1e-4f) return valid;
        var u = (p - from) / d;
        float step = MathF.Max(brushExplanationDistance, MinProbeStep);
        for (float t = step; t < d; t += step) valid &= GroundBelow(from + t * u);
        return valid;
    }

    // As candidatePointIsValid, but blind to trigger volumes: beside the hero his own reach would hide a wall.
    bool GroundBelow(Vector3 c)
    {
        if (!obstacleSupport) return candidatePointIsValid(c);
        var cam = Camera.main;
        float h = cam == null ? 100f : Vector3.Distance(cam.transform.position, c);
        var up = transform.up;
        var probe = new Ray(c + h * up, -up);
        if (!Physics.Raycast(probe, out var hit, Unlimited, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return false;
        var g = hit.collider.gameObject;
        if (OnGround(g) || g == gameObject) return true;
        return PassesThrough(g) && Physics.Raycast(probe, out _, Unlimited, GroundMask());
    }

    public bool candidatePointIsValid(Vector3 c)
    {
        var cam = Camera.main;
        float h = cam == null ? 100f : Vector3.Distance(cam.transform.position, c);
        var up = transform.up;
        var probe = new Ray(c + h * up, -up);
        if (!Physics.Raycast(probe, out var hit, Unlimited)) return false;
        if (!obstacleSupport) return true;
        var g = hit.collider.gameObject;
        if (OnGround(g) || g == gameObject) return true;
        // Over an enemy the stroke goes on when there is ground beneath it.
        return PassesThrough(g) && Physics.Raycast(probe, out _, Unlimited, GroundMask());
    }

    // ----- skid ribbon -----
    void drawSkid(Vector3 s, Vector3 e)
    {
        if (!showLine) return;
        var lift = new Vector3(0, lineHeight, 0);
        var s1 = s + lift;
        var e1 = e + lift;
        var d = e1 - s1;
        var side = GameMath.Normalized(new Vector3(-d.Z, 0, d.X)) * (lineWidth / 2f);
        if (!GameMath.Approximately(lastSkidPoint[0], Vector3.Zero))
            drawSoftenSkid(lastSkidPoint[0], lastSkidPoint[1], s1 + side, s1 - side, GameMath.Normalized(d));
        lastSkidPoint[0] = e1 + side;
        lastSkidPoint[1] = e1 - side;
        var mesh = new Mesh
        {
            name = "Line",
            vertices = [s1 + side, s1 - side, e1 + side, e1 - side],
            triangles = [0, 2, 1, 2, 3, 1],
        };
        lines.Add(MeshObject("Line", mesh));
    }

    const int JointSteps = 12;

    /// <summary>
    /// The joint between two segments: a round patch, as wide as the ribbon, centred where they meet, so that a
    /// bend of any angle shows a smooth elbow and no notch or spike on either side.
    /// </summary>
    void drawSoftenSkid(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 u)
    {
        var centre = (p0 + p1 + p2 + p3) / 4f;
        float r = MathF.Max(Vector3.Distance(p0, p1), Vector3.Distance(p2, p3)) / 2f;
        var vertices = new Vector3[JointSteps + 1];
        var triangles = new int[JointSteps * 3];
        vertices[0] = centre;
        for (int k = 0; k < JointSteps; k++)
        {
            float a = k * MathF.PI * 2f / JointSteps;
            vertices[k + 1] = centre + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            // Wound to face up, as the segments are.
            triangles[k * 3] = 0;
            triangles[k * 3 + 1] = (k + 1) % JointSteps + 1;
            triangles[k * 3 + 2] = k + 1;
        }
        var mesh = new Mesh { name = "SoftenLine", vertices = vertices, triangles = triangles };
        lines.Add(MeshObject("SoftenLine", mesh));
    }

    GameObject MeshObject(string objectName, Mesh mesh)
    {
        var v = mesh.vertices;
        var uv = new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++) uv[i] = new Vector2(v[i].X, v[i].Z);
        mesh.uv = uv;
        mesh.RecalculateNormals();
        var g = new GameObject(objectName);
        g.transform.SetParent(garbage!.transform, false);
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return g;
    }

    // ----- helper line -----
    void updateHelperLine()
    {
        if (helperLine == null) return;
        var g = canvas == null ? Vector3.Zero : canvas.getGizmoPosition();
        if (GameMath.Approximately(g, Vector3.Zero) || nodes.Count == 0)
        {
            helperLine.enabled = false;
            return;
        }
        helperLine.enabled = true;
        helperLine.startColor = helperLine.endColor = Color.black;
        helperLine.startWidth = helperLine.endWidth = lineWidth;
        helperLine.positionCount = 2;
        helperLine.useWorldSpace = true;
        helperLine.sharedMaterial = material;
        helperLine.SetPosition(0, nodes[^1].getPoint());
        helperLine.SetPosition(1, g);
    }

    // ----- following -----
    public override void LateUpdate()
    {
        var c = Controller;
        if (c == null || !c.isPlaying() || currentState != OrvikDrawState.Movement) return;
        Moving();
        move();
    }

    void Moving()
    {
        if (isMoving || nodes.Count == 0) return;
        if (currentIndex == 0) transform.position = nodes[0].getPoint() + new Vector3(0, height, 0);
        if (currentIndex >= nodes.Count)
        {
            currentState = OrvikDrawState.Finished;
            currentIndex = 0;
            onPathEnd?.Invoke();
            return;
        }
        if (GameMath.Approximately(targetPosition, Vector3.Zero))
        {
            targetPosition = nodes[currentIndex].getPoint();
            currentIndex++;
        }
    }

    void move()
    {
        var t = targetPosition;
        if (GameMath.Approximately(t, Vector3.Zero)) return;
        isMoving = true;
        var goal = t + new Vector3(0, height, 0);
        var d = goal - transform.position;
        if (!GameMath.Approximately(d, Vector3.Zero))
        {
            float f = GameMath.Clamp01(Time.deltaTime * speed * turnStrength);
            transform.rotation = Quaternion.Normalize(Quaternion.Lerp(transform.rotation, GameMath.LookRotation(d, Vector3.UnitY), f));
        }
        transform.position = GameMath.MoveTowards(transform.position, goal, speed * Time.deltaTime);
        if (Vector3.Distance(transform.position, goal) < targetHitDistance)
        {
            targetPosition = Vector3.Zero;
            isMoving = false;
        }
    }

    // ----- clearing -----
    public void Clear()
    {
        if (nodes.Count > 0) startSituatuin.setValueFor(transform);
        foreach (var n in nodes) n.destroy();
        foreach (var l in lines) Destroy(l);
        nodes.Clear();
        lines.Clear();
        lastSkidPoint[0] = lastSkidPoint[1] = Vector3.Zero;
    }

    // Copies must not share the path or its pieces with their original.
    protected override void OnCopied(Component original)
    {
        nodes = new();
        lines = new();
        lastSkidPoint = new Vector3[2];
        onPathEnd = null;
    }
}
