using System.Numerics;
using Plumtoe.Engine;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;
using EColor = Plumtoe.Engine.Color;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// Draws the world the engine holds: the sky gradient behind, lit meshes (opaque first, then the sky where
/// they leave it showing, then see-through ones from far to near), line and trail ribbons that face the
/// camera, then text labels. The camera's own left-handed view and projection are handed to the GPU as they
/// are, so a point lands on the pixel that <see cref="Engine.Camera.WorldToScreenPoint"/> gives; front faces
/// are clockwise on screen, so the culled side is flipped while meshes are drawn.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1;

    // The lit programs by point-light count, fog and texture, and the unlit one.
    readonly Surface?[] litSurfaces = new Surface?[4 * (Shaders.MaxPointLights + 1)];
    readonly Surface unlitSurface;
    readonly Shader plain;

    /// <summary>The plain colour program (flat shapes in their vertex colours), for the interface too.</summary>
    public Shader Plain => plain;
    // This frame's lit programs, for untextured and textured surfaces.
    Surface litSurface, litTextured;
    Raylib_cs.Material material;
    readonly MeshCache meshes = new();
    readonly MeshBatch lit = new(), unlitBatch = new();
    readonly TextureCache textures;
    readonly TextPainter painter;
    readonly Vector3[] pointPos = new Vector3[Shaders.MaxPointLights], pointColor = new Vector3[Shaders.MaxPointLights];
    readonly float[] pointRange = new float[Shaders.MaxPointLights];
    readonly List<Engine.Camera> overlays = new(2);
    // This frame's particle systems with particles, in object order.
    readonly List<ParticleSystem> emitters = new(64);
    readonly OverlayOrder overlayOrder = new();
    readonly List<(float depth, MeshRenderer r)> transparent = new(64);
    readonly HashSet<Engine.Mesh> inUse = new(ReferenceEqualityComparer.Instance);
    // Far before near, so see-through surfaces blend over what lies behind them. Made once: sorting with an
    // IComparer wraps it in a new delegate on every call.
    static readonly Comparison<(float depth, MeshRenderer r)> farFirst = static (a, b) => b.depth.CompareTo(a.depth);
    Vector3[] ribbonPoints = new Vector3[64];
    float[] ribbonWidths = new float[64];
    EColor[] ribbonColors = new EColor[64];
    int frames;

    /// <summary>The camera's matrices of the last frame drawn (for overlays that draw in the world).</summary>
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;
    public Vector3 CameraPosition { get; private set; }
    public bool HasCamera { get; private set; }

    public SceneRenderer(TextureCache textures, TextPainter painter)
    {
        this.textures = textures;
        this.painter = painter;
        unlitSurface = new Surface(Shaders.UnlitFragment);
        plain = Raylib.LoadShaderFromMemory(Shaders.PlainVertex, Shaders.PlainFragment);
        // Every lit program is made now: one first needed in play (a second muzzle flash) would stall
        // that frame while it compiles.
        for (int n = 0; n <= Shaders.MaxPointLights; n++)
            for (int k = 0; k < 4; k++) Lit(n, fog: k >= 2, textured: k % 2 == 1);
        litSurface = litTextured = Lit(0, false, false);
        material = Raylib.LoadMaterialDefault();
        material.Shader = litSurface.shader;
        // Made now rather than when the first particle shows in play.
        SoftDot();
    }

    Surface Lit(int pointLights, bool fog, bool textured)
    {
        int k = (pointLights * 2 + (fog ? 1 : 0)) * 2 + (textured ? 1 : 0);
        return litSurfaces[k] ??= new Surface(Shaders.LitFragment(pointLights, fog, textured));
    }

    /// <summary>One surface program and where its uniforms are.</summary>
    sealed class Surface
    {
        public readonly Shader shader;
        public readonly int lightDir, lightColor, ambient, sky, view, fogColor, fogParams, uv, pointPos, pointColor, pointRange;
        /// <summary>The texture transform last sent, so that it is sent only when it changes.</summary>
        public Vector4 uvSet;

        public Surface(string fragment)
        {
            shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, fragment);
            lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            sky = Raylib.GetShaderLocation(shader, "skyColor");
            view = Raylib.GetShaderLocation(shader, "viewPos");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogParams = Raylib.GetShaderLocation(shader, "fogParams");
            uv = Raylib.GetShaderLocation(shader, "uvTransform");
            pointPos = Raylib.GetShaderLocation(shader, "pointPos");
            pointColor = Raylib.GetShaderLocation(shader, "pointColor");
            pointRange = Raylib.GetShaderLocation(shader, "pointRange");
        }
    }

    public static readonly EColor DefaultSkyTop = new(0.36f, 0.66f, 0.98f);
    public static readonly EColor DefaultSkyHorizon = new(0.8f, 0.92f, 1f);

    public void Draw(Engine.Engine engine, int width, int height)
    {
        var world = engine.GetSystem<RenderWorld>();
        var cam = Engine.Camera.main;
        // An opaque sky is drawn after the opaque meshes, only where none of them is.
        bool skyBehind = PlanSky(world, cam, width, height);
        if (!skyBehind) DrawSky();
        HasCamera = cam != null;
        if (cam == null) return;

        float aspect = (float)width / height;
        focalPixels = height / (2f * MathF.Tan(cam.fieldOfView * 0.5f * GameMath.Deg2Rad));
        FindOverlaysAndParticles(engine, cam);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // What overlay cameras show opaquely (the first-person gun) goes first: it is in front of the whole
        // world, so the depth test then keeps the world from being shaded under it.
        for (int i = 0; i < overlays.Count; i++)
        {
            Aim(world, overlays[i], aspect, inFront: true);
            DrawOpaque(world, overlays[i].cullingMask, seeThrough: null);
        }
        Aim(world, cam, aspect, inFront: false);
        DrawOpaque(world, cam.cullingMask, transparent);
        if (skyBehind) DrawSkyBehind();
        DrawSeeThrough();
        Rlgl.SetCullFace(CullBack);
        DrawRibbons(world, engine.Clock.time);
        DrawParticles(cam, cam.cullingMask);
        DrawOverlays(world, cam, aspect);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        DrawLabels(world, cam, width, height);

        // From the first frame on, so that the sweep's own sets have grown before play is measured.
        if (frames++ % 300 == 0) SweepMeshes(world);
    }

    /// <summary>
    /// Cameras that clear only depth and come after the main camera draw their layers over the world: their
    /// depth is squeezed into the front sliver of the depth range, so the first-person gun is never cut by a
    /// wall it pokes into, while it still hides its own back faces. Their opaque meshes were drawn before the
    /// world; here come their see-through meshes and particles, over the finished world.
    /// </summary>
    void DrawOverlays(RenderWorld world, Engine.Camera main, float aspect)
    {
        if (overlays.Count == 0) return;
        for (int i = 0; i < overlays.Count; i++)
        {
            var c = overlays[i];
            Aim(world, c, aspect, inFront: true);
            GatherSeeThrough(world, c.cullingMask);
            DrawSeeThrough();
            Rlgl.SetCullFace(CullBack);
            DrawParticles(c, c.cullingMask);
        }
        // Labels and the interface are placed by the main camera.
        View = main.worldToCameraMatrix;
        Projection = ProjectionOf(main, aspect);
        CameraPosition = main.transform.position;
    }

    /// <summary>
    /// Looks through the objects once a frame, in their order: the overlay cameras (by depth) and the particle
    /// systems with particles to show. An object counts with its first camera and first particle system.
    /// </summary>
    void FindOverlaysAndParticles(Engine.Engine engine, Engine.Camera main)
    {
        overlays.Clear();
        emitters.Clear();
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var g = objects[i];
            if (!g.activeInHierarchy) continue;
            Engine.Camera? camera = null;
            ParticleSystem? particles = null;
            var components = g.ComponentList;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c.destroyed) continue;
                if (c is Engine.Camera cc) camera ??= cc;
                else if (c is ParticleSystem ps) particles ??= ps;
            }
            if (camera is { enabled: true } && camera != main && camera.clearFlags == CameraClearFlags.Depth && camera.depth > main.depth) overlays.Add(camera);
            if (particles is { particleCount: > 0 }) emitters.Add(particles);
        }
        if (overlays.Count > 1) overlays.Sort(overlayOrder);
    }

    /// <summary>Looks through the camera for the passes that follow: matrices, culling frustum and the lit programs' uniforms.</summary>
    void Aim(RenderWorld world, Engine.Camera c, float aspect, bool inFront)
    {
        Rlgl.DrawRenderBatchActive();
        View = c.worldToCameraMatrix;
        Projection = inFront ? InFront(ProjectionOf(c, aspect)) : ProjectionOf(c, aspect);
        CameraPosition = c.transform.position;
        float tanHalf = MathF.Tan(c.fieldOfView * 0.5f * GameMath.Deg2Rad);
        frustum = new Vector4(tanHalf * aspect, tanHalf, c.nearClipPlane, c.farClipPlane);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View));
        SetFrameUniforms(world, c);
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>The same projection with its depth mapped into the nearest thousandth of the range.</summary>
    static Matrix4x4 InFront(Matrix4x4 p)
    {
        const float Squeeze = 0.001f, Shift = 1f - Squeeze;
        p.M13 = p.M13 * Squeeze - p.M14 * Shift;
        p.M23 = p.M23 * Squeeze - p.M24 * Shift;
        p.M33 = p.M33 * Squeeze - p.M34 * Shift;
        p.M43 = p.M43 * Squeeze - p.M44 * Shift;
        return p;
    }

    sealed class OverlayOrder : IComparer<Engine.Camera>
    {
        public int Compare(Engine.Camera? a, Engine.Camera? b) => a!.depth.CompareTo(b!.depth);
    }

    /// <summary>Camera space (x right, y up, z forward) to clip space with OpenGL's −1..1 depth.</summary>
    public static Matrix4x4 ProjectionOf(Engine.Camera cam, float aspect)
    {
        float f = 1f / MathF.Tan(cam.fieldOfView * 0.5f * GameMath.Deg2Rad);
        float n = MathF.Max(0.01f, cam.nearClipPlane), far = MathF.Max(n + 0.01f, cam.farClipPlane);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (far - n), 1,
            0, 0, -2f * far * n / (far - n), 0);
    }

    // This frame's sky: its colours, the window row of its horizon, the window's size.
    EColor skyTop, skyHorizon;
    int skyHorizonY, skyWidth, skyHeight;
    bool skyOpaque;

    /// <summary>Works out this frame's sky; true when it is opaque and a camera draws, so it can go behind the meshes.</summary>
    bool PlanSky(RenderWorld world, Engine.Camera? cam, int width, int height)
    {
        if (world.sky is Sky sky) { skyTop = sky.top; skyHorizon = sky.horizon; }
        else if (cam != null) { skyTop = cam.backgroundColor; skyHorizon = EColor.Lerp(cam.backgroundColor, EColor.white, 0.45f); }
        else { skyTop = DefaultSkyTop; skyHorizon = DefaultSkyHorizon; }
        // The horizon colour sits where the camera sees the horizon, the top colour at the top of the window.
        skyHorizonY = HorizonY(cam, width, height);
        skyWidth = width;
        skyHeight = height;
        skyOpaque = skyTop.a >= 1f && skyHorizon.a >= 1f;
        return skyOpaque && cam != null;
    }

    void DrawSky()
    {
        // An opaque sky covers every pixel: writing them is cheaper than blending them over the cleared screen.
        if (skyOpaque) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend(); }
        Raylib.BeginShaderMode(plain);
        if (skyHorizonY > 0) Raylib.DrawRectangleGradientV(0, 0, skyWidth, skyHorizonY + 1, RayColor.From(skyTop), RayColor.From(skyHorizon));
        if (skyHorizonY < skyHeight) Raylib.DrawRectangleRec(new Rectangle(0, skyHorizonY, skyWidth, skyHeight - skyHorizonY), RayColor.From(skyHorizon));
        Raylib.EndShaderMode();
        if (skyOpaque) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); }
    }

    /// <summary>
    /// Draws the opaque sky on the far plane, after the opaque meshes: the depth test leaves the pixels they
    /// cover alone, so software GL shades only the sky that shows. Window pixels as in 2D, depth 1 (the cleared value).
    /// </summary>
    void DrawSkyBehind()
    {
        Rlgl.DrawRenderBatchActive();
        var farPixels = new Matrix4x4(
            2f / skyWidth, 0, 0, 0,
            0, -2f / skyHeight, 0, 0,
            0, 0, 0, 0,
            -1f, 1f, 1f, 1f);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(farPixels));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthMask();
        DrawSky();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullFront);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View));
    }

    static int HorizonY(Engine.Camera? cam, int width, int height)
    {
        if (cam == null) return height;
        var f = cam.transform.forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-6f) return f.Y < 0f ? 0 : height;
        var p = cam.WorldToScreenPoint(cam.transform.position + Vector3.Normalize(flat) * 10000f);
        return Math.Clamp((int)(height - p.Y), 0, height);
    }

    void SetFrameUniforms(RenderWorld world, Engine.Camera cam)
    {
        var light = world.light;
        var dir = light != null ? light.transform.forward : GameMath.Normalized(new Vector3(-0.35f, -0.8f, 0.5f));
        var lc = light != null ? RayColor.Rgb(light.color) * light.intensity : new Vector3(1f, 0.97f, 0.9f);
        var amb = RayColor.Rgb(light?.ambientColor ?? RenderWorld.DefaultAmbient);
        var sky = RayColor.Rgb(world.sky?.top ?? cam.backgroundColor);
        var fog = world.fog;
        int n = Math.Min(world.PointLights.Count, Shaders.MaxPointLights);
        litSurface = Lit(n, fog != null, textured: false);
        litTextured = Lit(n, fog != null, textured: true);
        GatherPointLights(world.PointLights, n);
        foreach (var s in (ReadOnlySpan<Surface>)[litSurface, litTextured])
        {
            Raylib.SetShaderValue(s.shader, s.lightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s.shader, s.lightColor, lc, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s.shader, s.ambient, amb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s.shader, s.sky, sky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s.shader, s.view, cam.transform.position, ShaderUniformDataType.Vec3);
            if (fog != null)
            {
                Raylib.SetShaderValue(s.shader, s.fogColor, RayColor.Rgb(fog.color), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(s.shader, s.fogParams, new Vector3(fog.startDistance, fog.endDistance, 1f), ShaderUniformDataType.Vec3);
            }
            if (n == 0) continue;
            Raylib.SetShaderValueV(s.shader, s.pointPos, pointPos, ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(s.shader, s.pointColor, pointColor, ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(s.shader, s.pointRange, pointRange, ShaderUniformDataType.Float, n);
        }
    }

    void GatherPointLights(IReadOnlyList<Light> list, int n)
    {
        for (int i = 0; i < n; i++)
        {
            // The newest lights count most: a fresh muzzle flash outshines an old blast.
            var l = list[list.Count - 1 - i];
            pointPos[i] = l.transform.position;
            pointColor[i] = RayColor.Rgb(l.color) * l.intensity;
            pointRange[i] = MathF.Max(0.01f, l.range);
        }
    }

    /// <summary>
    /// Draws the opaque meshes the camera sees (small untextured ones batched) and keeps the see-through ones,
    /// with their depth, in <paramref name="seeThrough"/> when it is given.
    /// </summary>
    void DrawOpaque(RenderWorld world, int mask, List<(float depth, MeshRenderer r)>? seeThrough)
    {
        seeThrough?.Clear();
        litSurface.uvSet = litTextured.uvSet = unlitSurface.uvSet = new Vector4(float.NaN);
        var list = world.Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.visible || r.mesh == null || (mask & (1 << r.gameObject.layer)) == 0 || !InView(r)) continue;
            if (SeeThrough(r))
            {
                seeThrough?.Add((Vector3.Transform(r.transform.position, View).Z, r));
                continue;
            }
            if (!Batch(r)) DrawMesh(r);
        }
        DrawBatch(lit, unlit: false);
        DrawBatch(unlitBatch, unlit: true);
    }

    static bool SeeThrough(MeshRenderer r) => r.sharedMaterial is { } m && m.color.a < 0.995f;

    /// <summary>The see-through meshes the camera sees, with their depth, as <see cref="DrawOpaque"/> keeps them.</summary>
    void GatherSeeThrough(RenderWorld world, int mask)
    {
        transparent.Clear();
        litSurface.uvSet = litTextured.uvSet = unlitSurface.uvSet = new Vector4(float.NaN);
        var list = world.Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.visible || r.mesh == null || (mask & (1 << r.gameObject.layer)) == 0 || !SeeThrough(r) || !InView(r)) continue;
            transparent.Add((Vector3.Transform(r.transform.position, View).Z, r));
        }
    }

    /// <summary>Draws the kept see-through meshes from far to near, over what is drawn, writing no depth.</summary>
    void DrawSeeThrough()
    {
        if (transparent.Count == 0) return;
        transparent.Sort(farFirst);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparent.Count; i++) DrawMesh(transparent[i].r);
        Rlgl.EnableDepthMask();
    }

    Vector4 frustum; // tangents of the half angles, near and far

    /// <summary>Whether any part of the renderer's mesh can be in the camera's view.</summary>
    bool InView(MeshRenderer r)
    {
        var (centre, radius) = meshes.Sphere(r.mesh!);
        var t = r.transform;
        var s = t.lossyScale;
        radius *= MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var c = Vector3.Transform(t.TransformPoint(centre), View);
        if (c.Z + radius < frustum.Z || c.Z - radius > frustum.W) return false;
        float th = frustum.X, tv = frustum.Y;
        float kh = 1f / MathF.Sqrt(1f + th * th), kv = 1f / MathF.Sqrt(1f + tv * tv);
        return (MathF.Abs(c.X) - th * c.Z) * kh < radius && (MathF.Abs(c.Y) - tv * c.Z) * kv < radius;
    }

    // Rounded shapes seen small on screen are drawn with fewer steps around: software GL pays per triangle.
    static readonly Engine.Mesh[] curved = [Engine.Mesh.Primitive(PrimitiveType.Sphere), Engine.Mesh.Primitive(PrimitiveType.Capsule), Engine.Mesh.Primitive(PrimitiveType.Cylinder)];
    static readonly float[] curvedRadius = [0.5f, 1f, 1f];
    static readonly Engine.Mesh[][] lods =
    [
        [Engine.Mesh.CreatePrimitive(PrimitiveType.Sphere, 8), Engine.Mesh.CreatePrimitive(PrimitiveType.Sphere, 12)],
        [Engine.Mesh.CreatePrimitive(PrimitiveType.Capsule, 8), Engine.Mesh.CreatePrimitive(PrimitiveType.Capsule, 12)],
        [Engine.Mesh.CreatePrimitive(PrimitiveType.Cylinder, 8), Engine.Mesh.CreatePrimitive(PrimitiveType.Cylinder, 12)],
    ];
    float focalPixels;

    Engine.Mesh DetailFor(Engine.Mesh mesh, Engine.Transform t)
    {
        int k = Array.IndexOf(curved, mesh);
        if (k < 0) return mesh;
        float depth = Vector3.Transform(t.position, View).Z;
        if (depth <= 0.01f) return mesh;
        var s = t.lossyScale;
        float pixels = 2f * curvedRadius[k] * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))) * focalPixels / depth;
        return pixels < 36f ? lods[k][0] : pixels < 90f ? lods[k][1] : mesh;
    }

    /// <summary>
    /// Puts a small untextured opaque mesh into the lit or unlit batch, drawing the batch first when it is
    /// full; false for a mesh that is drawn on its own.
    /// </summary>
    bool Batch(MeshRenderer r)
    {
        var m = r.sharedMaterial;
        if (m?.mainTexture != null) return false;
        var t = r.transform;
        var mesh = DetailFor(r.mesh!, t);
        if (mesh.vertices.Length > MeshBatch.MaxMeshVertices || !meshes.TryGet(mesh, out _)) return false;
        bool isUnlit = m is { unlit: true };
        var batch = isUnlit ? unlitBatch : lit;
        if (!batch.Fits(mesh.vertices.Length, mesh.triangles.Length)) DrawBatch(batch, isUnlit);
        batch.Add(r, mesh, t.localToWorldMatrix, t.rotation, t.lossyScale, RayColor.From(m?.color ?? EColor.white));
        return true;
    }

    void DrawBatch(MeshBatch batch, bool unlit)
    {
        if (batch.IsEmpty) return;
        SetSurface(new Vector4(0f, 0f, 1f, 1f), unlit, Raylib_cs.Color.White, DefaultTexture);
        batch.Draw(material);
    }

    // The surface's uniforms are sent only when they change: most meshes in a row share them.
    void SetSurface(Vector4 uv, bool unlit, Raylib_cs.Color color, Texture2D tex)
    {
        var s = unlit ? unlitSurface : tex.Id == DefaultTexture.Id ? litSurface : litTextured;
        material.Shader = s.shader;
        if (uv != s.uvSet) { Raylib.SetShaderValue(s.shader, s.uv, uv, ShaderUniformDataType.Vec4); s.uvSet = uv; }
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
            material.Maps[(int)MaterialMapIndex.Diffuse].Texture = tex;
        }
    }

    void DrawMesh(MeshRenderer r)
    {
        if (!meshes.TryGet(DetailFor(r.mesh!, r.transform), out var gpu)) return;
        var m = r.sharedMaterial;
        var color = m?.color ?? EColor.white;
        Texture2D tex = m?.mainTexture != null ? textures.Get(m.mainTexture) : DefaultTexture;
        var off = m?.mainTextureOffset ?? Vector2.Zero;
        var scl = m?.mainTextureScale ?? Vector2.One;
        SetSurface(new Vector4(off.X, off.Y, scl.X, scl.Y), m is { unlit: true }, RayColor.From(color), tex);
        // A mirrored object (an odd number of negative scales) turns its faces around.
        var sc = r.transform.lossyScale;
        bool mirrored = sc.X * sc.Y * sc.Z < 0f;
        if (mirrored) Rlgl.SetCullFace(CullBack);
        Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
        if (mirrored) Rlgl.SetCullFace(CullFront);
    }

    static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    void DrawRibbons(RenderWorld world, float now)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var lineList = world.Lines;
        for (int li = 0; li < lineList.Count; li++)
        {
            var line = lineList[li];
            if (!line.visible) continue;
            int n = line.positionCount + (line.loop && line.positionCount > 2 ? 1 : 0);
            Reserve(n);
            var tint = line.sharedMaterial?.color ?? EColor.white;
            for (int i = 0; i < n; i++)
            {
                int k = i % line.positionCount;
                float t = n > 1 ? (float)i / (n - 1) : 0f;
                ribbonPoints[i] = line.WorldPosition(k);
                ribbonWidths[i] = line.WidthAt(t);
                ribbonColors[i] = line.ColorAt(t) * tint;
            }
            Ribbon(n);
        }
        var trailList = world.Trails;
        for (int ti = 0; ti < trailList.Count; ti++)
        {
            var trail = trailList[ti];
            if (!trail.visible) continue;
            int n = trail.positionCount;
            Reserve(n);
            var tint = trail.sharedMaterial?.color ?? EColor.white;
            for (int i = 0; i < n; i++)
            {
                // The newest point is the trail's start: widest and most opaque.
                float age = trail.GetAge(i, now);
                ribbonPoints[i] = trail.GetPosition(i);
                ribbonWidths[i] = GameMath.Lerp(trail.startWidth, trail.endWidth, age);
                ribbonColors[i] = EColor.Lerp(trail.startColor, trail.endColor, age) * tint;
            }
            Ribbon(n);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void Reserve(int n)
    {
        if (ribbonPoints.Length >= n) return;
        int size = Math.Max(n, ribbonPoints.Length * 2);
        ribbonPoints = new Vector3[size];
        ribbonWidths = new float[size];
        ribbonColors = new EColor[size];
    }

    /// <summary>A strip through the buffered points, turned at each point to face the camera.</summary>
    void Ribbon(int n)
    {
        if (n < 2) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Vector3 prevL = default, prevR = default; EColor prevC = default;
        for (int i = 0; i < n; i++)
        {
            var p = ribbonPoints[i];
            var along = ribbonPoints[Math.Min(n - 1, i + 1)] - ribbonPoints[Math.Max(0, i - 1)];
            var toEye = CameraPosition - p;
            var side = Vector3.Cross(along, toEye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * (ribbonWidths[i] * 0.5f) : Vector3.Zero;
            Vector3 l = p - side, r = p + side;
            var c = ribbonColors[i];
            if (i > 0)
            {
                Vertex(prevL, prevC); Vertex(prevR, prevC); Vertex(r, c);
                Vertex(prevL, prevC); Vertex(r, c); Vertex(l, c);
            }
            prevL = l; prevR = r; prevC = c;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector3 p, EColor c)
    {
        Rlgl.Color4ub(RayColor.Byte(c.r), RayColor.Byte(c.g), RayColor.Byte(c.b), RayColor.Byte(c.a));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    Texture2D softDot;

    /// <summary>A round spot that fades to its edge: every particle is one, turned to the camera.</summary>
    Texture2D SoftDot()
    {
        if (softDot.Id != 0) return softDot;
        const int n = 64;
        var img = Raylib.GenImageColor(n, n, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((1f - d) * 2.2f, 0f, 1f);
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * a * 255)));
            }
        softDot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
        return softDot;
    }

    void DrawParticles(Engine.Camera cam, int mask)
    {
        var right = cam.transform.right * 0.5f;
        var up = cam.transform.up * 0.5f;
        bool begun = false;
        for (int i = 0; i < emitters.Count; i++)
        {
            var ps = emitters[i];
            if ((mask & (1 << ps.gameObject.layer)) == 0) continue;
            if (!begun)
            {
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(SoftDot().Id);
                Rlgl.Begin(DrawMode.Quads);
                begun = true;
            }
            foreach (ref readonly var p in ps.particles)
            {
                var r = right * p.size; var u = up * p.size;
                var c = p.color;
                Rlgl.Color4ub(RayColor.Byte(c.r), RayColor.Byte(c.g), RayColor.Byte(c.b), RayColor.Byte(c.a));
                Corner(p.position - r - u, 0, 1); Corner(p.position + r - u, 1, 1);
                Corner(p.position + r + u, 1, 0); Corner(p.position - r + u, 0, 0);
            }
        }
        if (!begun) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawLabels(RenderWorld world, Engine.Camera cam, int width, int height)
    {
        float tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * GameMath.Deg2Rad);
        var labels = world.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.visible || string.IsNullOrEmpty(label.text)) continue;
            var s = cam.WorldToScreenPoint(label.transform.position);
            if (s.Z <= cam.nearClipPlane) continue;
            float px = label.size * height / (2f * s.Z * tanHalf);
            if (px < 4f) continue;
            var box = new Rectangle(s.X - width, height - s.Y - px, width * 2f, px * 2f);
            var style = new TextPainter.Style(px, 1f, label.color, label.bold, TextAnchor.MiddleCenter, false, 1f, label.outlineColor.a > 0f, label.outlineColor);
            painter.Draw(label, label.text.GetHashCode(), label.text, false, box, style);
        }
    }

    void SweepMeshes(RenderWorld world)
    {
        inUse.Clear();
        // Room to spare: a scene that adds meshes as it goes does not make the set grow at every sweep.
        int wanted = world.Meshes.Count + 64;
        if (inUse.EnsureCapacity(0) < wanted) inUse.EnsureCapacity(2 * wanted);
        for (int i = 0; i < world.Meshes.Count; i++) if (world.Meshes[i].mesh is Engine.Mesh m) inUse.Add(m);
        foreach (var set in lods) foreach (var m in set) inUse.Add(m);
        meshes.Sweep(inUse);
        lit.Forget();
        unlitBatch.Forget();
    }

    public void Dispose()
    {
        meshes.Dispose();
        lit.Dispose();
        unlitBatch.Dispose();
        if (softDot.Id != 0) Raylib.UnloadTexture(softDot);
        foreach (var s in litSurfaces) if (s != null) Raylib.UnloadShader(s.shader);
        Raylib.UnloadShader(unlitSurface.shader);
        Raylib.UnloadShader(plain);
    }
}
