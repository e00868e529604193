/*
 * Tests the data that rendering works from: built-in meshes, materials, lights, trails, the sky
 * and the RenderWorld lists of what is shown. Most tests create an engine, add objects and read
 * the RenderWorld, often without a tick in between, so switching a component on or off has to
 * update the lists at once. The mesh and material property tests need no engine. Make supplies
 * objects named "box" whatever their shape, and Close compares vectors with a small tolerance.
 */
using System.Numerics;

namespace Plumtoe.Engine.Tests.Rendering;

public class RenderDataTests
{
    public static TheoryData<PrimitiveType, Vector3> Shapes => new()
    {
        // shape, half extents
        { PrimitiveType.Cube, new(0.5f, 0.5f, 0.5f) },
        { PrimitiveType.Sphere, new(0.5f, 0.5f, 0.5f) },
        { PrimitiveType.Capsule, new(0.5f, 1f, 0.5f) },
        { PrimitiveType.Cylinder, new(0.5f, 1f, 0.5f) },
        { PrimitiveType.Plane, new(5f, 0f, 5f) },
        { PrimitiveType.Quad, new(0.5f, 0.5f, 0f) },
    };

    [Theory, MemberData(nameof(Shapes))]
    public void BuiltInShapesHaveTheirSizeAndFaceOutwards(PrimitiveType type, Vector3 half)
    {
        var m = Mesh.Primitive(type);
        // A second request returns the same instance, so users of a built-in shape share one mesh.
        Assert.Same(m, Mesh.Primitive(type));
        Assert.True(m.IsValid());
        Assert.Equal(half, m.bounds.extents, new Close());
        Assert.Equal(m.vertices.Length, m.normals.Length);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            Vector3 a = m.vertices[m.triangles[i]], b = m.vertices[m.triangles[i + 1]], c = m.vertices[m.triangles[i + 2]];
            // For solids around the origin, a triangle's centroid already points outwards. The
            // flat plane and quad pass through the origin, where that vector would lie in the face
            // and give a dot product of zero, so they use a fixed direction.
            var face = Vector3.Cross(b - a, c - a);
            // Clockwise seen from outside: the face points away from the centre (up for the plane, −z for the quad).
            var outward = type switch { PrimitiveType.Plane => Vector3.UnitY, PrimitiveType.Quad => -Vector3.UnitZ, _ => (a + b + c) / 3f };
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{type} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void RecalculatedNormalsOfARunTimeMeshFaceTheViewerOfClockwiseTriangles()
    {
        var m = new Mesh { vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)], triangles = [0, 1, 2] };
        int before = m.version;
        m.RecalculateNormals();
        // The cross product of the edges (0, 1, 0) and (1, 0, 0) is (0, 0, −1), the side from
        // which 0, 1, 2 runs clockwise.
        Assert.All(m.normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // A rising version number is how a change to the mesh shows.
        Assert.True(m.version > before);
    }

    [Fact]
    public void PointLightsAreKeptApartFromTheSunWhileTheyAreOnEvenWhenTheirKindChangesLate()
    {
        using var e = new Engine(new EngineOptions { LogFile = false });
        var world = e.GetSystem<RenderWorld>();
        var sun = new GameObject("Sun").AddComponent<Light>();
        var flash = new GameObject("Flash").AddComponent<Light>();
        // The light is already switched on when its kind changes, so it has to move from the
        // directional lights to the point lights at that moment.
        flash.type = LightType.Point;
        Assert.Same(sun, world.light);
        Assert.Equal([flash], world.PointLights);
        flash.enabled = false;
        Assert.Empty(world.PointLights);
        // Changed while switched off, so the new kind has to be picked up on enabling. The sun was
        // there first and stays the main light.
        flash.type = LightType.Directional;
        flash.enabled = true;
        Assert.Same(sun, world.light);
        Assert.Empty(world.PointLights);
        // With the sun off, the remaining directional light takes its place.
        sun.enabled = false;
        Assert.Same(flash, world.light);
    }

    [Fact]
    public void RendererMaterialIsItsOwnCopyAndCopiesOfTheObjectGetTheirOwnToo()
    {
        using var e = new Engine(new EngineOptions { LogFile = false });
        var shared = new Material(Color.red, "Shared");
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared; b.sharedMaterial = shared;

        // Using material gives this renderer its own copy of the shared one, and later uses return
        // that same copy. The checks below find the shared material and b untouched.
        a.material.mainTextureOffset = new Vector2(0.25f, 0f);
        a.material.SetFloat(Sky.BlendProperty, 0.5f);
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(0.5f, a.material.GetFloat(Sky.BlendProperty));

        var copy = Component.Instantiate(a);
        // The instantiated renderer starts with a's values, as the kept offset shows, but
        // colouring it must leave a red.
        copy.material.color = Color.blue;
        Assert.Equal(Color.red, a.material.color);
        Assert.Equal(new Vector2(0.25f, 0f), copy.material.mainTextureOffset);
    }

    [Fact]
    public void ShownRenderersAreInTheRenderWorldWithTheirWorldBoxAndTrailsFadeBehindTheirObject()
    {
        using var e = new Engine(new EngineOptions { LogFile = false });
        var box = Make(PrimitiveType.Cube);
        box.transform.position = new Vector3(2, 0, 0);
        box.transform.localScale = new Vector3(2, 1, 1);
        box.transform.rotation = GameMath.Euler(0, 90, 0);
        // Half sizes of 0.5 scaled by (2, 1, 1) are (1, 0.5, 0.5); the quarter turn about y swaps
        // x and z.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), box.GetComponent<MeshRenderer>()!.bounds.extents, new Close());
        var world = e.GetSystem<RenderWorld>();
        Assert.Contains(box.GetComponent<MeshRenderer>()!, world.Meshes);
        box.SetActive(false);
        Assert.Empty(world.Meshes);

        var mover = new GameObject("mover");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        // One second of movement, twice the trail's lifetime, so the older half of the points must
        // have been dropped.
        for (int i = 0; i < 60; i++)
        {
            mover.transform.position = new Vector3(i * 0.5f, 0, 0);
            e.Tick(1f / 60f);
        }
        // Half a second at 60 frames a second: about 30 points, the newest on the object.
        Assert.InRange(trail.positionCount, 29, 32);
        Assert.Equal(mover.transform.position, trail.GetPosition(trail.positionCount - 1));
        // The age is a share of the trail's lifetime, not seconds: the oldest point, nearly 0.5 s
        // old, gives close to 1.
        Assert.True(trail.GetAge(0, e.Clock.time) > 0.9f);
    }

    [Fact]
    public void ACopyOfAShownRendererIsShownAndSwitchingOnTwiceListsARendererOnce()
    {
        using var e = new Engine(new EngineOptions { LogFile = false });
        var world = e.GetSystem<RenderWorld>();
        var box = Make(PrimitiveType.Cube);
        var r = box.GetComponent<MeshRenderer>()!;
        var copy = Component.Instantiate(box).GetComponent<MeshRenderer>()!;
        Assert.Equal([r, copy], world.Meshes);
        // Switching off removes the renderer and switching on appends it, so r ends up behind the
        // copy. Doing it through the component and then through the object must not list it twice.
        r.enabled = false;
        r.enabled = true;
        box.SetActive(false);
        box.SetActive(true);
        Assert.Equal([copy, r], world.Meshes);
        Component.Destroy(copy.gameObject);
        // The list is read after a tick has followed the Destroy call.
        e.Tick(1f / 60f);
        Assert.Equal([r], world.Meshes);
    }

    [Fact]
    public void ASceneSwitchUnlistsTheOldScenesRenderersAndKeepsWhatSurvivesItInOrder()
    {
        using var e = new Engine(new EngineOptions { LogFile = false });
        var world = e.GetSystem<RenderWorld>();
        MeshRenderer? kept = null, keptChild = null, hidden = null;
        e.Scenes.SetBuild([
            TestRig.Scene("A", _ =>
            {
                Make(PrimitiveType.Cube);
                var k = Make(PrimitiveType.Sphere);
                kept = k.GetComponent<MeshRenderer>();
                // Parented to the sphere, so it survives the scene switch along with it though
                // DontDestroyOnLoad names the parent alone.
                keptChild = Plumtoe.Engine.Shapes.Create(PrimitiveType.Cube, "child", Color.white, k.transform).GetComponent<MeshRenderer>();
                Component.DontDestroyOnLoad(k);
                var off = Make(PrimitiveType.Capsule);
                hidden = off.GetComponent<MeshRenderer>();
                off.SetActive(false);
                Make(PrimitiveType.Cylinder);
            }),
            TestRig.Scene("B", _ => Make(PrimitiveType.Quad)),
        ]);
        e.Scenes.LoadNow("A");
        // Cube, sphere, its child and the cylinder; the capsule is switched off and not listed.
        Assert.Equal(4, world.Meshes.Count);
        e.Scenes.LoadNow("B");
        // The two survivors keep their order at the front and the new scene's quad follows.
        Assert.Equal(3, world.Meshes.Count);
        Assert.Same(kept, world.Meshes[0]);
        Assert.Same(keptChild, world.Meshes[1]);
        Assert.Equal("box", world.Meshes[2].gameObject.name);
        // An object that was switched off, and so not listed, is still destroyed with its scene.
        Assert.True(hidden!.destroyed);
        // What the switch took off the lists is not listed twice when its object is switched on and off again.
        kept!.gameObject.SetActive(false);
        kept.gameObject.SetActive(true);
        Assert.Equal(3, world.Meshes.Count);
        e.Scenes.LoadNow("A");
        // The two survivors plus the four shown objects that scene A builds anew; the quad went
        // with scene B.
        Assert.Equal(2 + 4, world.Meshes.Count);
    }

    [Fact]
    public void MaterialPropertiesCopyWithoutSharingAndACopyFromABareMaterialDropsOldOnes()
    {
        var bare = new Material(Color.red);
        var rich = new Material(Color.blue);
        rich.SetFloat("_Density", 0.5f);
        rich.SetColor("_Tint", Color.green);
        rich.mainTextureScale = new Vector2(2f, 1f);

        // The constructor copies the values, so changing the copy's density leaves the source at
        // 0.5.
        var copy = new Material(rich);
        copy.SetFloat("_Density", 0.75f);
        Assert.Equal(0.5f, rich.GetFloat("_Density"));
        Assert.Equal(Color.green, copy.GetColor("_Tint"));
        Assert.Equal(new Vector2(2f, 1f), copy.mainTextureScale);

        // Replaces the property set instead of merging into it: the density is gone, the tint
        // reads as white, its value when unset, and the scale returns to one.
        copy.CopyPropertiesFrom(bare);
        Assert.Equal(Color.red, copy.color);
        Assert.False(copy.HasFloat("_Density"));
        Assert.Equal(Color.white, copy.GetColor("_Tint"));
        Assert.Equal(Vector2.One, copy.mainTextureScale);
        Assert.Equal(Vector2.Zero, bare.mainTextureOffset);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)] // past night stays night
    public void TheSkyBlendsFromDayToNightAndFogMaterialsBlendAlong(float blend, float expected)
    {
        using var e = new Engine(new EngineOptions { LogFile = false });
        var sky = new GameObject("Sky").AddComponent<Sky>();
        // The Sky component is added first, because the skybox material is expected to exist from
        // then on. The blend is written to that material and read back through sky.top.
        RenderSettings.skybox!.SetFloat(Sky.BlendProperty, blend);
        Assert.Equal(Color.Lerp(sky.dayTop, sky.nightTop, expected), sky.top);

        var day = new Material(new Color(1, 1, 1)); day.SetFloat("_Density", 0f);
        var night = new Material(new Color(0, 0, 0.5f)); night.SetFloat("_Density", 1f);
        var fog = new Material();
        // The raw blend is passed in, so Lerp itself has to clamp: 3 must give the night colour
        // and a density of 1.
        fog.Lerp(day, night, blend);
        Assert.Equal(Color.Lerp(day.color, night.color, expected), fog.color);
        Assert.Equal(expected, fog.GetFloat("_Density"), 4);
    }

    static GameObject Make(PrimitiveType t) => Plumtoe.Engine.Shapes.Create(t, "box", Color.white);

    /// <summary>
    /// Treats vectors less than a millimetre apart as equal; the constant hash agrees with any such
    /// pair.
    /// </summary>
    sealed class Close : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
