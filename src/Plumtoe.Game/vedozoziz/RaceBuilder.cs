/*
 * Build turns one RaceData into a live scene in a single pass, and the order of its steps matters.
 * Stairs come first because the finish, the player and the rivals look up their spline by stair
 * name, and a name that is not there throws at the dictionary lookup. The cameras are posed from
 * the finished player and finish, and the game controller comes last because it is handed
 * references to what was made before it. The helpers share no mutable state: results travel
 * through return values and out parameters. Ranges and names are expected to have been checked by
 * RaceFile, so little is checked again here.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// Makes a stair race scene from its data: the stairs with their roads, joints, zones and blocks, the finish,
/// the drops and the water, the runners, the cameras, the screens and the race controller.
/// </summary>
public static class RaceBuilder
{
    /// <summary>How high a rival's name label floats over its feet.</summary>
    const float LabelHeight = 2.6f;

    /// <summary>
    /// Edge of the cube triggers at a stair's head and tail. Each cube is centred on its end point,
    /// so two that are turned alike overlap when their centres are less than 1.2 apart on every
    /// axis.
    /// </summary>
    const float JointSize = 1.2f;
    /// <summary>
    /// Upper target for the length of one straight road collider; shorter pieces follow a curve
    /// more closely but cost more colliders.
    /// </summary>
    const float RoadPiece = 2f;

    /// <summary>
    /// Expects at least one stair with two or more points, as RaceFile guarantees; the scene
    /// objects are created as a side effect and nothing is returned.
    /// </summary>
    public static void Build(RaceData d)
    {
        // Runs before the first layer is looked up by name in the helpers below.
        RaceLayers.Apply();
        MakeSky(d.sky);
        // Of a class rather than a tuple: a dictionary of references comes precompiled, one of tuples is
        // compiled on the first load that grows it (the frame that loads the next level).
        var stairs = new Dictionary<string, BuiltStair>(StringComparer.Ordinal);
        // Every head first: joints are made in the order their heads were, so a junction's ways come in file order.
        foreach (var s in d.stairs) stairs[s.name] = MakeStair(s);
        // This second pass adds the tail joints, by which time every stair's head already exists,
        // so a stair may lead to one that comes later in the file.
        foreach (var s in d.stairs) DressStair(s, stairs[s.name].stair, stairs[s.name].spline);
        // The finish takes its width from the stair it stands on, and its end point and confetti
        // are kept for the controller below.
        var finish = MakeFinish(d.finish, stairs[d.finish.stair].spline, stairs[d.finish.stair].width, out var endPoint, out var confetti);
        foreach (var b in d.drops) MakeDrop(b);
        foreach (var b in d.water) MakeWater(b);

        var startSpline = stairs[d.player.stair].spline;
        // The null rival is what selects the player's variant in MakeRunner: a trigger body, the
        // plain controller and a hidden name label.
        var player = MakeRunner(d.player, startSpline, null, "Player", CharacterBuilder.RunnerLook(new Color(0.2f, 0.55f, 1f)), null);
        player.tag = "Player";
        var start = new GameObject("StartPoint");
        // Copies where the player's body stands now, so it must come after MakeRunner. The start
        // point is a separate root object and does not move with the player.
        start.transform.position = player.transform.position;

        var ai = new GameObject("AIManager").AddComponent<AIManager>();
        var labels = new TextLabel[d.rivals.Count];
        // labels[i] belongs to d.rivals[i]. The null-forgiving mark on nameText holds because
        // MakeRunner sets it whenever a rival is passed.
        for (int i = 0; i < d.rivals.Count; i++)
        {
            var r = d.rivals[i];
            var rival = MakeRunner(r, stairs[r.stair].spline, ai.transform, r.name, CharacterBuilder.RunnerLook(r.color), r);
            rival.playerName = r.name;
            labels[i] = rival.nameText!;
            // The count is the rivals plus the player, so 4 rivals prepare for 5 places.
            RankTexts.Prepare(d.rivals.Count + 1, r.name);
        }

        var cam = MakeCameras(d.camera, player, finish, out var brain, out var vcam, out var menuPose, out var jumpPose);
        // The menu names the level this scene is (its file says which), whatever level is stored.
        int level = LevelOfFile(d.file) ?? Settings.GetInt(GameController.PREF_CURRENT_LEVEL, 1);
        // The slide race is offered only when its scene is in the build, while the callback that
        // loads it is wired further down in either case.
        var ui = RaceInterface.Make(level, slideRace: false, offerSlide: Scenes.IsInBuild(VedozOzizModule.SlideScene));

        var g = new GameObject("GameController");
        g.AddComponent<AudioSource>();
        var c = g.AddComponent<GameController>();
        c.aiManager = ai;
        c.cameraMenuPosition = menuPose;
        c.cameraJumpingPosition = jumpPose;
        c.cameraBrain = brain;
        c.virtualCam = vcam;
        c.StartPoint = start;
        c.EndPoint = endPoint;
        c.confettiParticles = confetti;
        player.confettiParticles = confetti;
        var spacing = g.AddComponent<LabelSpacing>();
        // LabelSpacing gets the same LabelHeight that MakeRunner used to place the labels, so both
        // start from one height.
        spacing.labels = labels;
        spacing.baseHeight = LabelHeight;
        ui.Wire(c, () => Scenes.LoadScene(VedozOzizModule.SlideScene));
    }

    /// <summary>
    /// Tries each level number from 1 to LevelCount and compares the scene name plus ".json" with
    /// the file. A file that is no numbered level gives null, and Build then falls back to the
    /// stored level, or to 1 if none is stored.
    /// </summary>
    static int? LevelOfFile(string file)
    {
        for (int n = 1; n <= VedozOzizModule.Instance.LevelCount; n++)
            if (file == VedozOzizModule.Instance.LevelScene(n) + ".json") return n;
        return null;
    }

    /// <summary>
    /// The fog takes the horizon colour so that far geometry fades into the sky. It is complete at
    /// 160, well inside the main camera's far plane of 400, so nothing is seen to be cut off there.
    /// </summary>
    internal static void MakeSky(SkyData s)
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = GameMath.Euler(50, -30, 0);
        sun.AddComponent<Light>().ambientColor = new Color(0.62f, 0.64f, 0.78f);
        var sky = new GameObject("Sky").AddComponent<Sky>();
        sky.dayTop = s.top;
        sky.dayHorizon = s.horizon;
        var fog = new GameObject("Fog").AddComponent<Fog>();
        fog.color = s.horizon;
        fog.startDistance = 40f;
        fog.endDistance = 160f;
    }

    /// <summary>
    /// Drops the vertical part of a direction so that what is turned by it stands upright on a
    /// slope: (3, 4, 0) becomes (1, 0, 0). A direction that is vertical or nearly zero, under 0.001
    /// horizontally, has no heading and gives the identity instead of a division by zero.
    /// </summary>
    static Quaternion Heading(Vector3 dir)
    {
        dir.Y = 0f;
        return dir.LengthSquared() < 1e-6f ? Quaternion.Identity : GameMath.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>
    /// Makes a child with a trigger box. The pose is in world space and is set after parenting, so
    /// the parent's own pose does not shift it; size and centre are in the child's turned frame. A
    /// null layer leaves the child's layer as it was created.
    /// </summary>
    static GameObject Trigger(Transform parent, string name, string tag, Vector3 world, Quaternion rotation, Vector3 size, Vector3 centre, string? layer = null)
    {
        var g = parent.gameObject.CreateChild(name);
        g.tag = tag;
        if (layer != null) g.layer = Layers.NameToLayer(layer);
        g.transform.SetPositionAndRotation(world, rotation);
        var box = g.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = centre;
        return g;
    }

    sealed record BuiltStair(OrvikStair stair, SplineComputer spline, float width);

    /// <summary>
    /// First pass for a stair: only the object, its spline and its head trigger. The heading comes
    /// from the first two points, so fewer than two would throw here.
    /// </summary>
    static BuiltStair MakeStair(StairData s)
    {
        var g = new GameObject("Stair_" + s.name);
        g.transform.SetPositionAndRotation(s.points[0], Heading(s.points[1] - s.points[0]));
        var spline = g.AddComponent<SplineComputer>();
        spline.SetWorldPoints(s.points);
        var stair = g.AddComponent<OrvikStair>();
        stair.splineComputer = spline;
        var head = Trigger(g.transform, "Head", "SplineHead", s.points[0], g.transform.rotation, new Vector3(JointSize), Vector3.Zero, RaceLayers.Join);
        head.AddComponent<OrvikStairHead>().splineComputer = spline;
        return new BuiltStair(stair, spline, s.width);
    }

    /// <summary>
    /// Second pass for a stair: end markers, road colliders, tail triggers, then looks, zones and
    /// blocks. It relies on the spline that MakeStair has already filled.
    /// </summary>
    static void DressStair(StairData s, OrvikStair stair, SplineComputer spline)
    {
        var g = stair.gameObject;
        var t = g.transform;
        var end = s.points[^1];
        var endDir = spline.Evaluate(1.0).direction;

        stair.startPoint = t.gameObject.CreateChild("StartMarker");
        stair.startPoint.transform.position = s.points[0];
        stair.endPoint = t.gameObject.CreateChild("EndMarker");
        stair.endPoint.transform.position = end;

        // Rounding up keeps pieces at or below the target on average: a length of 7 gives
        // ceil(3.5) = 4 pieces. The minimum of 1 keeps the divisions below valid for a spline of
        // no length.
        int pieces = Math.Max(1, (int)MathF.Ceiling(spline.length / RoadPiece));
        int road = Layers.NameToLayer(RaceLayers.Road);
        for (int i = 0; i < pieces; i++)
        {
            var a = spline.EvaluatePosition((double)i / pieces);
            var b = spline.EvaluatePosition((double)(i + 1) / pieces);
            var piece = g.CreateChild("Road");
            piece.tag = "Road";
            piece.layer = road;
            // The piece lies along the chord from a to b, slope included, and is centred between
            // them. If both points coincide there is no direction, so UnitZ stands in.
            piece.transform.SetPositionAndRotation((a + b) / 2, GameMath.LookRotation(GameMath.Normalized(b - a) is var f && f != Vector3.Zero ? f : Vector3.UnitZ, Vector3.UnitY));
            var box = piece.AddComponent<BoxCollider>();
            // The extra 0.1 makes each box reach 0.05 past both ends, which closes the seams
            // between neighbours.
            box.size = new Vector3(s.width, 0.5f, Vector3.Distance(a, b) + 0.1f);
            // Lowering the box by half its 0.5 thickness puts its top face exactly on the spline,
            // so the centre line is the walking surface.
            box.center = new Vector3(0f, -0.25f, 0f);
        }

        var joint = Trigger(t, "TailJoint", "Untagged", end, Heading(endDir), new Vector3(JointSize), Vector3.Zero, RaceLayers.Join);
        var node = joint.AddComponent<SplineNode>();
        // Point indices start at 0, so a stair of 5 points connects at index 4, its tail.
        node.AddConnection(spline, spline.pointCount - 1);
        var tj = joint.AddComponent<OrvikStairTailJoint>();
        tj.splineComputer = spline;
        tj.splineNode = node;
        // The same node is shared by the joint, the stair and the tail decision below, so
        // connections added to it are seen by all three.
        stair.splineNode = node;
        // Moved back 0.3 along the heading, the 0.6 deep box ends at the stair's last point, so a
        // runner enters it before the road runs out. It reaches 1.5 past the road on each side and
        // from 0.3 below to 2.7 above it.
        var tail = Trigger(t, "Tail", "SplineTail", end - Heading(endDir).Forward() * 0.3f, Heading(endDir), new Vector3(s.width + 3f, 3f, 0.6f), new Vector3(0f, 1.2f, 0f), RaceLayers.Marker);
        tail.AddComponent<OrvikStairTailDecision>().splineNode = node;

        RaceLook.Steps(g, spline, s.width, s.color);
        foreach (var z in s.zones) MakeZone(t, spline, s.width, z);
        foreach (var o in s.obstacles) MakeObstacle(t, spline, o);
    }

    /// <summary>
    /// Local +Z is the axis that LookRotation turns towards its target, so this gives back the
    /// direction a heading was made from.
    /// </summary>
    static Vector3 Forward(this Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>
    /// Covers the stretch from z.from to z.to with one straight box along the chord, so on a strong
    /// bend the road can leave the box. Only a rail uses the zone's own offset and width; the
    /// climbing and descending kinds span the whole stair and 1.5 beyond each side.
    /// </summary>
    static void MakeZone(Transform stair, SplineComputer spline, float width, ZoneData z)
    {
        var a = spline.Evaluate(z.from);
        var b = spline.Evaluate(z.to);
        var chord = b.position - a.position;
        float len = chord.Length();
        // Too short a stretch makes no zone at all, and this also keeps the division by len below
        // valid. On a straight stair 5 long, 0.40 to 0.41 is about 0.05 and is skipped.
        if (len < 0.1f) return;
        var rot = GameMath.LookRotation(chord / len, Vector3.UnitY);
        // Up crossed with the chord points sideways: for a chord along +Z it is +X, so a positive
        // offset moves the rail that way.
        var side = GameMath.Normalized(Vector3.Cross(Vector3.UnitY, chord));
        var mid = (a.position + b.position) / 2;
        switch (z.kind)
        {
            case "rail":
                var rail = Trigger(stair, "Rail", "Rail", mid + side * z.offset, rot, new Vector3(z.width, 2f, len), new Vector3(0f, 1f, 0f), RaceLayers.Marker);
                RaceLook.RailBar(rail, len, z.width);
                break;
            // Any kind other than "rail" and "up" lands here as a descent, so a kind added to
            // RaceFile.ZoneKinds needs its own case.
            default:
                bool up = z.kind == "up";
                var zone = Trigger(stair, up ? "ClimbZone" : "DescentZone", up ? "StairMoveUp" : "StairMoveDown", mid, rot, new Vector3(width + 3f, 3f, len), new Vector3(0f, 1f, 0f),
                    RaceLayers.Marker);
                RaceLook.SlopeMarks(zone, len, width, up);
                break;
        }
    }

    /// <summary>
    /// Offset is measured along the spline's right at that place. The box is 1.4 high with its
    /// centre at 0.7, so its base rests on the road line.
    /// </summary>
    static void MakeObstacle(Transform stair, SplineComputer spline, ObstacleData o)
    {
        var s = spline.Evaluate(o.at);
        var g = Trigger(stair, "Obstacle", "Obstacle", s.position + s.right * o.offset, Heading(s.direction), new Vector3(1.1f, 1.4f, 0.8f), new Vector3(0f, 0.7f, 0f),
            RaceLayers.Marker);
        g.AddComponent<OrvikObstacle>().showChance = o.showChance;
        RaceLook.Obstacle(g, o.template);
    }

    /// <summary>
    /// Makes two triggers at one pose: the wide Finish gate, 4 high from the road up, and a small
    /// EndPoint cube of 0.6 that is a root object of its own. The confetti hangs under the gate's
    /// transform.
    /// </summary>
    static GameObject MakeFinish(FinishData f, SplineComputer spline, float width, out GameObject endPoint, out ParticleSystem confetti)
    {
        var s = spline.Evaluate(f.at);
        var rot = Heading(s.direction);
        var finish = new GameObject("Finish") { tag = "Finish", layer = Layers.NameToLayer(RaceLayers.Marker) };
        finish.transform.SetPositionAndRotation(s.position, rot);
        var box = finish.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(width + 3f, 4f, 0.6f);
        box.center = new Vector3(0f, 2f, 0f);
        finish.AddComponent<OrvikFinish>();
        RaceLook.FinishArch(finish, width);
        endPoint = new GameObject("EndPoint");
        endPoint.transform.SetPositionAndRotation(s.position, rot);
        var marker = endPoint.AddComponent<BoxCollider>();
        marker.isTrigger = true;
        marker.size = new Vector3(0.6f);
        endPoint.AddComponent<OrvikEndPoint>();
        confetti = RaceLook.Confetti(finish.transform, new Vector3(0f, 3.4f, 0f));
        return finish;
    }

    /// <summary>
    /// The collider is left solid, unlike the water's, because a falling rival has to come to rest
    /// on it.
    /// </summary>
    static void MakeDrop(BoxData b)
    {
        var g = new GameObject("Drop") { tag = "Gameover" };
        g.transform.position = b.center;
        g.AddComponent<BoxCollider>().size = b.size;
        RaceLook.Drop(g, b.size);
    }

    static void MakeWater(BoxData b)
    {
        var g = new GameObject("Water") { tag = "Water" };
        g.transform.position = b.center;
        var box = g.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = b.size;
        RaceLook.Water(g, b.size);
    }

    /// <summary>
    /// Builds a runner from two objects: an outer centre that follows the spline, shifted sideways
    /// by the lane, and a child body with the physics, animation and controller. The controller
    /// holds the centre as offsetCenter. A null rival means the player.
    /// </summary>
    static OrvikPlayerController MakeRunner(RunnerData r, SplineComputer spline, Transform? parent, string name, CharacterLook look, RivalData? rival)
    {
        var centre = new GameObject("Runner_" + name);
        if (parent != null) centre.transform.SetParent(parent, false);
        var follower = centre.AddComponent<SplineFollower>();
        // The spline is assigned before SetPercent because the percent is a place on that spline.
        follower.spline = spline;
        follower.motionOffset = new Vector2(r.lane, 0f);
        follower.SetPercent(r.percent);

        var g = centre.CreateChild(name);
        g.layer = Layers.NameToLayer(RaceLayers.Runner);
        var rb = g.AddComponent<Rigidbody>();
        // A kinematic body without gravity is moved by code and not by the physics step.
        rb.isKinematic = true;
        rb.useGravity = false;
        rb.freezeRotation = true;
        var capsule = g.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.6f;
        // Half the height, so the capsule's bottom, and with it the runner's feet, is at the
        // body's origin.
        capsule.center = new Vector3(0f, 0.8f, 0f);
        // The player's body is a trigger so that it meets the rivals' bodies and every zone; a rival's is solid,
        // so that a rival that falls comes to rest on the drop.
        capsule.isTrigger = rival == null;
        var animator = g.AddComponent<Animator>();
        animator.runtimeAnimatorController = RaceAnimators.Runner;
        g.AddComponent<SplineProjector>().spline = spline;
        OrvikPlayerController c;
        // The rival controller derives from the player's, so the settings after this branch apply
        // to both kinds alike.
        if (rival != null)
        {
            var ai = g.AddComponent<OrvikAIControllerExtendPlayer>();
            ai.isAI = true;
            ai.slowSpeed = rival.slowSpeed;
            ai.boostSpeed = rival.boostSpeed;
            ai.smooth = rival.smooth;
            c = ai;
        }
        else c = g.AddComponent<OrvikPlayerController>();
        c.offsetCenter = centre.transform;
        c.animator = animator;
        c.roadSpeed = r.roadSpeed;
        c.slideSpeed = r.slideSpeed;
        c.maxOffsetRide = r.maxOffsetRide;
        c.maxOffsetFly = r.maxOffsetFly;
        c.moveCoef = r.moveCoef;
        c.flyingRotationCoef = r.flyingRotationCoef;
        c.flySpeed = r.flySpeed;
        c.fallingSpeed = r.fallingSpeed;
        c.fallingSpeedIncreaseCoef = r.fallingSpeedIncreaseCoef;
        CharacterBuilder.Build("Figure", look, g.transform);
        c.crown = RaceLook.Crown(g.transform);
        c.crown.SetActive(false);
        var label = g.CreateChild("NameLabel");
        label.transform.localPosition = new Vector3(0f, LabelHeight, 0f);
        var text = label.AddComponent<TextLabel>();
        text.size = 0.3f;
        text.color = rival?.color ?? Color.white;
        text.outlineColor = new Color(0f, 0f, 0f, 0.75f);
        // The player's label exists but is switched off and not handed on, so nameText is null for
        // the player and code using it must allow for that.
        c.nameText = rival != null ? text : null;
        if (rival == null) label.SetActive(false);
        return c;
    }

    /// <summary>
    /// Offsets from the data are turned by the player's flat heading, or by the finish's rotation
    /// for the jump, so they mean the same on a course facing any way.
    /// </summary>
    static Camera MakeCameras(CameraData d, OrvikPlayerController player, GameObject finish, out CameraBrain brain, out VirtualCamera vcam,
        out Transform menuPose, out Transform jumpPose)
    {
        var p = player.transform;
        var heading = Heading(p.forward);
        var g = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = g.AddComponent<Camera>();
        cam.fieldOfView = 70f;
        cam.farClipPlane = 400f;
        g.AddComponent<AudioListener>();
        brain = g.AddComponent<CameraBrain>();
        // The brain starts disabled so that the camera keeps the menu pose it is given below.
        brain.enabled = false;

        var v = new GameObject("VirtualCamera");
        vcam = v.AddComponent<VirtualCamera>();
        vcam.follow = p;
        vcam.followOffset = d.followOffset;
        vcam.lookAhead = d.lookAhead;
        // The same 70 degrees as the main camera above; change both together or the view jumps
        // when the brain takes over.
        vcam.lens = new CameraLens(70f);
        v.transform.position = p.position + Vector3.Transform(d.followOffset, heading);

        var menu = new GameObject("CameraMenuPosition");
        menu.transform.position = p.position + Vector3.Transform(d.menuOffset, heading);
        // Aims 1.2 above the feet, at the upper body. The pose is then copied to the main camera,
        // so this has to come first.
        menu.transform.LookAt(p.position + Vector3.UnitY * 1.2f);
        menuPose = menu.transform;
        g.transform.SetPositionAndRotation(menuPose.position, menuPose.rotation);

        var jump = new GameObject("CameraJumpingPosition");
        jump.transform.position = finish.transform.position + Vector3.Transform(d.jumpOffset, finish.transform.rotation);
        jumpPose = jump.transform;
        return cam;
    }
}
