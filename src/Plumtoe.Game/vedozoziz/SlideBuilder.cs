/*
 * Assembles the whole slide race scene from one data object. The spline comes first, because the
 * tube's mesh, the finish, the riders and the menu camera are all placed by evaluating it. Riders
 * follow, each a body hung below a centre that travels along the tube's axis, then the cameras
 * that look at the player. The screens and the game controller come last, since they are wired to
 * the objects made before them. The data needs at least one point, and its percents are positions
 * along the spline.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.VedozOziz;

/// <summary>Makes the slide race: the tube along its spline, the pool at its end, the riders, cameras and screens.</summary>
public static class SlideBuilder
{
    /// <summary>How high a rival's name label floats over its seat.</summary>
    const float LabelHeight = 2.2f;
    /// <summary>
    /// Spans across the half-pipe, so a ring has one point more, 15.
    /// </summary>
    const int RingSteps = 14;
    /// <summary>
    /// How far the sheet rises on either side, measured from the lowest point. Being over 90, it
    /// lifts the rims above the axis: about 1.03 for a radius of 3.
    /// </summary>
    const float RimDegrees = 110f;

    public static void Build(SlideData d)
    {
        RaceLayers.Apply();
        RaceBuilder.MakeSky(d.sky);
        var tube = new GameObject("Slide");
        // The tube must be in place before its sheet is made, because the sheet's points are
        // converted to this object's local space.
        tube.transform.position = d.points[0];
        var spline = tube.AddComponent<SplineComputer>();
        spline.SetWorldPoints(d.points);
        Tube(tube, spline, d.radius);

        // The trigger is 2.5 radii across, wider than the tube's 2, so a rider high on the wall
        // crosses it as surely as one on the floor.
        var end = spline.Evaluate(d.finish);
        var finish = new GameObject("Finish") { tag = "Finish" };
        finish.transform.SetPositionAndRotation(end.position, end.rotation);
        var box = finish.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(d.radius * 2.5f, d.radius * 2.5f, 0.6f);
        finish.AddComponent<OrvikFinish>();

        // The trigger and the visible water share one centre and size, and the box stays aligned
        // to the world axes whatever way the tube ends.
        var pool = new GameObject("Water") { tag = "Water" };
        pool.transform.position = d.water.center;
        var poolBox = pool.AddComponent<BoxCollider>();
        poolBox.isTrigger = true;
        poolBox.size = d.water.size;
        pool.AddComponent<Water>();
        RaceLook.Water(pool, d.water.size);

        var drop = new GameObject("Drop") { tag = "Gameover" };
        drop.transform.position = d.drop.center;
        drop.AddComponent<BoxCollider>().size = d.drop.size;
        RaceLook.Drop(drop, d.drop.size);

        var player = Rider(d, spline);
        // The array matters: the rivals are read again for the labels and the starter, and a lazy
        // query would build a new set of riders at each reading.
        var rivals = d.rivals.Select(r => Rival(r, spline, d.radius)).ToArray();
        // The confetti hangs over the pool, where the slide ends, and the controller is later
        // given this same system.
        player.confettiParticles = RaceLook.Confetti(pool.transform, new Vector3(0f, 2f, 0f));

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 70f;
        cam.AddComponent<AudioListener>();
        var brain = cam.AddComponent<CameraBrain>();
        // With the brain off, the camera keeps the menu pose set below instead of following the
        // player at once.
        brain.enabled = false;
        var v = new GameObject("VirtualCamera").AddComponent<VirtualCamera>();
        // Follows the centre on the tube's axis, not the body on its wall. The lens has the
        // camera's own 70 degrees, so the view does not change width when the brain takes over.
        v.follow = player.rotationCenter;
        v.followOffset = new Vector3(0f, 1.6f, -6.5f);
        v.lookAhead = new Vector3(0f, 0f, 5f);
        v.lens = new CameraLens(70f);
        // The menu view stands 2.5 above and 6 ahead of the player's start, in the spline's own
        // frame, and looks back at a point 0.6 radii below the axis, so the riders are seen from
        // the front.
        var menu = new GameObject("CameraMenuPosition");
        var start = spline.Evaluate(d.player.percent);
        menu.transform.position = start.position + start.rotation.Rotate(new Vector3(0f, 2.5f, 6f));
        menu.transform.LookAt(start.position - start.up * (d.radius * 0.6f));
        cam.transform.SetPositionAndRotation(menu.transform.position, menu.transform.rotation);
        var jump = new GameObject("CameraJumpingPosition");
        jump.transform.position = d.water.center + new Vector3(7f, 6f, -4f);

        // The level number 0 is not shown, as the slide race puts its own words there. Without the
        // slide offer its button stays null, which is why no action for it is passed to Wire.
        var ui = RaceInterface.Make(0, slideRace: true, offerSlide: false);
        var g = new GameObject("GameController");
        g.AddComponent<AudioSource>();
        var c = g.AddComponent<GameController>();
        c.cameraMenuPosition = menu.transform;
        c.cameraJumpingPosition = jump.transform;
        c.cameraBrain = brain;
        c.virtualCam = v;
        c.lookTarget = player.transform;
        c.confettiParticles = player.confettiParticles;
        var spacing = g.AddComponent<LabelSpacing>();
        spacing.labels = rivals.Select(r => r.nameText!).ToArray();
        // Must equal the height the labels are created at, hence the shared constant.
        spacing.baseHeight = LabelHeight;
        var starter = g.AddComponent<SlideStarter>();
        starter.player = player;
        starter.rivals = rivals;
        starter.progress = ui.Progress;
        // BackToRaces takes the place of the controller's PlayNext on the Next button. Wire also
        // puts SetGame on the Start button, so Begin is added there as a second listener.
        ui.Wire(c, null, starter.BackToRaces);
        ui.Start.onClick.AddListener(starter.Begin);
    }

    static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>The open tube: a half-pipe sheet round the lower side of the axis, with road pieces along its floor.</summary>
    static void Tube(GameObject tube, SplineComputer spline, float radius)
    {
        // Rings at most 1.2 apart: a length of 10 gives 10 rings with 9 gaps of 1.11. At least two
        // are needed, or the division by rows - 1 below fails.
        int rows = Math.Max(2, (int)MathF.Ceiling(spline.length / 1.2f) + 1);
        var sheet = new Vector3[rows][];
        var t = tube.transform;
        for (int r = 0; r < rows; r++)
        {
            var s = spline.Evaluate((double)r / (rows - 1));
            sheet[r] = new Vector3[RingSteps + 1];
            for (int k = 0; k <= RingSteps; k++)
            {
                // Runs from -110 degrees at k = 0 through 0 at k = 7 to 110 at k = 14. Zero points
                // straight down from the axis, so the middle of the ring is the floor.
                float a = (-RimDegrees + 2f * RimDegrees * k / RingSteps) * GameMath.Deg2Rad;
                var p = s.position + (-s.up * MathF.Cos(a) + s.right * MathF.Sin(a)) * radius;
                sheet[r][k] = t.InverseTransformPoint(p);
            }
        }
        var mesh = new MeshBuilder();
        mesh.Sheet(sheet);
        mesh.Attach(tube, "Tube", new Color(0.3f, 0.8f, 0.95f));
        int road = Layers.NameToLayer(RaceLayers.Road);
        // Straight boxes at most about 2 long follow the bends: a length of 10 gives 5 of them.
        int pieces = Math.Max(1, (int)MathF.Ceiling(spline.length / 2f));
        for (int i = 0; i < pieces; i++)
        {
            var a = spline.Evaluate((double)i / pieces);
            var b = spline.Evaluate((double)(i + 1) / pieces);
            var piece = tube.CreateChild("Road");
            piece.tag = "Road";
            piece.layer = road;
            // The middle of the chord, moved from the axis down to the floor. The box is 0.4 high,
            // so it reaches 0.2 above the floor, and the extra 0.1 of length closes the joints on
            // bends.
            var mid = (a.position + b.position) / 2 - a.up * radius;
            piece.transform.SetPositionAndRotation(mid, GameMath.LookRotation(GameMath.Normalized(b.position - a.position), a.up));
            piece.AddComponent<BoxCollider>().size = new Vector3(radius, 0.4f, Vector3.Distance(a.position, b.position) + 0.1f);
        }
    }

    /// <summary>
    /// Makes the parts the player and the rivals share. The centre follows the spline along the
    /// axis and the body is its child, one radius down, so turning the centre rolls the body round
    /// the wall.
    /// </summary>
    static (GameObject centre, GameObject body) Seat(string name, SplineComputer spline, double percent, float radius, Color shirt)
    {
        var centre = new GameObject("Centre_" + name);
        var f = centre.AddComponent<SplineFollower>();
        f.spline = spline;
        f.SetPercent(percent);
        var body = centre.CreateChild(name);
        body.layer = Layers.NameToLayer(RaceLayers.Runner);
        // Held 0.15 off the wall, at -2.85 for a radius of 3. That is below the top of the road
        // boxes, so the body's origin lies within the road while it is on the floor.
        body.transform.localPosition = new Vector3(0f, -radius + 0.15f, 0f);
        var rb = body.AddComponent<Rigidbody>();
        // The body is carried by its parent, so physics must not pull or turn it while it rides.
        rb.isKinematic = true;
        rb.useGravity = false;
        rb.freezeRotation = true;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.radius = 0.45f;
        capsule.height = 1.2f;
        // Half the height, which puts the capsule's lower end at the body's origin.
        capsule.center = new Vector3(0f, 0.6f, 0f);
        body.AddComponent<Animator>().runtimeAnimatorController = RaceAnimators.Slider;
        CharacterBuilder.Build("Figure", CharacterBuilder.RunnerLook(shirt), body.transform);
        Shapes.Create(PrimitiveType.Cylinder, "Buoy", new Color(1f, 0.45f, 0.2f), body.transform, new Vector3(0f, 0.35f, 0f), new Vector3(1.1f, 0.12f, 1.1f));
        return (centre, body);
    }

    /// <summary>
    /// Completes a seat as the player. The projector sits on the body, so it measures from where
    /// the rider is and not from the centre on the axis.
    /// </summary>
    static PlayerController Rider(SlideData d, SplineComputer spline)
    {
        var (centre, body) = Seat("Player", spline, d.player.percent, d.radius, new Color(0.2f, 0.55f, 1f));
        body.tag = "Player";
        body.AddComponent<SplineProjector>().spline = spline;
        var p = body.AddComponent<PlayerController>();
        var s = d.player;
        p.rotationCenter = centre.transform;
        p.projector = body.GetComponent<SplineProjector>();
        p.roadSpeed = s.roadSpeed;
        p.maxAngle = s.maxAngle;
        p.moveSpeedCoef = s.moveSpeedCoef;
        p.flyingRotationCoef = s.flyingRotationCoef;
        p.flySpeed = s.flySpeed;
        p.fallingSpeed = s.fallingSpeed;
        p.fallingSpeedIncreaseCoef = s.fallingSpeedIncreaseCoef;
        p.waterJumpVelocity = s.waterJumpVelocity;
        return p;
    }

    /// <summary>
    /// Completes a seat as a rival, driven through the follower on its centre. The name label must
    /// be set here, because Build collects it for the spacing.
    /// </summary>
    static AIController Rival(SlideRivalData r, SplineComputer spline, float radius)
    {
        var (centre, body) = Seat(r.name, spline, r.percent, radius, r.color);
        // A trigger reports the touch without pushing, so rivals and the player can overlap.
        body.GetComponent<CapsuleCollider>()!.isTrigger = true;
        var ai = body.AddComponent<AIController>();
        ai.follower = centre.GetComponent<SplineFollower>();
        ai.initialSpeed = r.initialSpeed;
        ai.boostSpeed = r.boostSpeed;
        ai.smooth = r.smooth;
        ai.angleSmooth = r.angleSmooth;
        ai.maxAngle = r.maxAngle;
        ai.timeBetweenChange = r.timeBetweenChange;
        var label = body.CreateChild("NameLabel");
        label.transform.localPosition = new Vector3(0f, LabelHeight, 0f);
        var text = label.AddComponent<TextLabel>();
        text.text = r.name;
        text.size = 0.42f;
        text.color = r.color;
        ai.nameText = text;
        return ai;
    }
}
