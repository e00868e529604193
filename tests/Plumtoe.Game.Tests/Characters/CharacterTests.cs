/*
 * Checks generated characters by where their parts end up. Most tests open a Scene, build a
 * character through Make, which adds an Animator running the small state machine from Controller,
 * then set parameters or play states, tick frames and read world positions from the CharacterRig.
 * Characters face +Z at the origin unless a test moves or turns them, so bounds on X, Y and Z mean
 * sideways, height and forward. Frame counts follow from state lengths at 60 frames a second.
 * StateNamesMapToActions needs no engine and calls the name classifier directly.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.Tests.Characters;

public class CharacterTests
{
    const float Frame = 1f / 60f;

    // An engine in its own data folder, removed afterwards, ticked at 1/60 s.
    sealed class Scene : IDisposable
    {
        readonly string dir = Path.Combine(Path.GetTempPath(), "plumtoe-test-" + Guid.NewGuid().ToString("N"));
        public readonly Engine.Engine engine;
        public Scene() => engine = new(new EngineOptions { DataDirectory = dir, LogFile = false, Seed = 7 });
        public void Frames(int n) { for (int i = 0; i < n; i++) engine.Tick(Frame); }
        public void Dispose()
        {
            engine.Dispose();
            // DirectoryNotFoundException is an IOException too, so a data folder that was not made
            // does not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Layer 0 moves between Idle and Run by isRunning, while its other states are entered with
    /// Play. Attacks and Jump go back to Idle when their 0.8 s are over; Death neither loops nor
    /// has a next state, so it holds its end. The Arms layer starts at weight 0 and shows nothing
    /// until a test raises it.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController("Character").AddBool("isRunning").AddBool("IsSliding").AddFloat("offsetx");
        var l = c.AddLayer("Base");
        l.AddState("Idle", 2f, loop: true);
        l.AddState("Run", 0.7f, loop: true);
        l.AddState("Death", 1.5f);
        l.AddState("Attack1", 0.8f, next: "Idle");
        l.AddState("Attack2", 0.8f, next: "Idle");
        l.AddState("Attack3", 0.8f, next: "Idle");
        l.AddState("Jump", 0.8f, next: "Idle");
        l.AddTransition("Idle", "Run").When("isRunning");
        l.AddTransition("Run", "Idle").WhenNot("isRunning");
        var upper = c.AddLayer("Arms", 0f);
        upper.AddState("Empty", 1f, loop: true);
        upper.AddState("AimAndShoot", 0.6f, loop: true);
        return c;
    }

    static (GameObject obj, CharacterRig rig, Animator anim) Make(CharacterLook look, string name = "Hero")
    {
        var obj = new GameObject(name);
        var anim = obj.AddComponent<Animator>();
        anim.runtimeAnimatorController = Controller();
        var rig = CharacterBuilder.BuildInto(obj, look);
        return (obj, rig, anim);
    }

    public static TheoryData<string, CharacterLook, string[]> Looks => new()
    {
        { "hero", CharacterBuilder.HeroLook(), ["Sword", "Sword_Blade"] },
        { "enemy", CharacterBuilder.EnemyLook(), ["Gun", "Muzzle"] },
        { "stickman", CharacterBuilder.StickmanLook(CharacterBuilder.StickmanRed), [] },
        { "zombie", CharacterBuilder.ZombieLook(), ["Eye_L"] },
        { "runner", CharacterBuilder.RunnerLook(Color.yellow), ["Eye_R"] },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void CharactersStandOnTheGroundWithTheirNamedParts(string what, CharacterLook look, string[] extra)
    {
        using var s = new Scene();
        // One height for every look lets the same two ranges judge them all.
        look.height = 2f;
        var (obj, rig, _) = Make(look);
        obj.transform.position = new Vector3(5, 1, 0);
        s.Frames(1);
        foreach (var part in new[] { "Model", "Hips", "Body", "Head", "ArmL", "ArmR", "Hand_L", "Hand_R", "LegL", "LegR", "Foot_L", "Foot_R", "Head_Mesh", "Body_Mesh" }.Concat(extra))
            Assert.True(rig.FindPart(part) != null, $"{what} lacks {part}");
        Assert.True(rig.IsComplete);
        var shapes = obj.GetComponentsInChildren<CharacterShape>();
        // A capsule is taken as 2 units tall at scale 1 and other shapes as 1, so the half height
        // is the Y scale times 1 or 0.5: a capsule at 1.5 with scale 0.4 tops out at 1.9, a cube
        // at 1.7. Tilt is left out.
        float top = shapes.Max(sh => sh.transform.position.Y + sh.transform.lossyScale.Y * (sh.shape == PrimitiveType.Capsule ? 1f : 0.5f));
        float bottom = shapes.Min(sh => sh.transform.position.Y - sh.transform.lossyScale.Y * (sh.shape == PrimitiveType.Capsule ? 1f : 0.5f));
        Assert.InRange(top, 2.85f, 3.05f);   // 2 tall, standing at y = 1
        Assert.InRange(bottom, 0.9f, 1.05f);
        if (look.item != HeldItem.None) Assert.True(rig.heldItem!.transform.IsChildOf(rig.handR!), what);
    }

    [Fact]
    public void RunSwingsTheLegsInTurnAndIdleKeepsThemStill()
    {
        using var s = new Scene();
        var (obj, rig, anim) = Make(CharacterBuilder.RunnerLook(Color.red));
        s.Frames(1);

        float idleMin = float.MaxValue, idleMax = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            s.Frames(1);
            float z = rig.footL!.position.Z;
            idleMin = MathF.Min(idleMin, z); idleMax = MathF.Max(idleMax, z);
        }
        Assert.True(idleMax - idleMin < 0.05f);

        anim.SetBool("isRunning", true);
        s.Frames(12); // past the blend
        float min = float.MaxValue, max = float.MinValue;
        bool opposite = true;
        // 0.7 s at 60 frames a second is 42 frames, so both ends of the swing fall inside the
        // window whatever phase it starts in.
        for (int i = 0; i < 42; i++) // one stride of 0.7 s
        {
            s.Frames(1);
            float l = rig.footL!.position.Z, r = rig.footR!.position.Z;
            min = MathF.Min(min, l); max = MathF.Max(max, l);
            // The feet pass each other near Z 0, where both may briefly be on one side, so signs
            // are compared just when the left foot is more than 0.1 away: 0.3 with -0.3 is right,
            // 0.3 with 0.2 fails.
            if (MathF.Abs(l) > 0.1f && MathF.Sign(l) == MathF.Sign(r)) opposite = false;
        }
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(CharacterAction.Run, obj.GetComponent<CharacterPoser>()!.currentAction);
        Assert.True(max > 0.35f && min < -0.35f, $"foot swung {min}..{max}");
        Assert.True(opposite);

        // No transition of Controller reads IsSliding, so the layer stays in Run and the slide has
        // to come from the parameter itself, ahead of the running state.
        anim.SetBool("IsSliding", true);
        s.Frames(20);
        Assert.Equal(CharacterAction.Slide, obj.GetComponent<CharacterPoser>()!.currentAction);
        Assert.True(rig.head!.position.Y < 1.4f);
    }

    [Fact]
    public void DeathFallsBackwardsAndLiesStill()
    {
        using var s = new Scene();
        var (obj, rig, anim) = Make(CharacterBuilder.EnemyLook(), "Enemy");
        obj.transform.rotation = GameMath.Euler(0, 90, 0); // facing +x: falls towards -x
        s.Frames(1);
        anim.Play("Death");
        s.Frames(60);
        var head = rig.head!.position;
        Assert.True(head.Y < 0.5f, $"head at {head}");
        Assert.True(head.X < -1.2f, $"head at {head}");
        Assert.InRange(rig.hips!.position.Y, 0f, 0.4f);
        // The first positions were taken 1 s into the 1.5 s state, so the fall must be over by
        // then. Now, 3 s in, a state that looped or went back to Idle would have lifted the head.
        s.Frames(120);
        Assert.Equal(head.X, rig.head.position.X, 3);
        Assert.Equal(head.Y, rig.head.position.Y, 3);
    }

    [Fact]
    public void AttacksSwingTheSwordAlongDifferentArcsAndComeBack()
    {
        using var s = new Scene();
        var (_, rig, anim) = Make(CharacterBuilder.HeroLook());
        var tip = rig.FindPart("Sword_Blade")!;
        s.Frames(30);
        var paths = new List<Vector3[]>();
        foreach (var state in new[] { "Attack1", "Attack2", "Attack3" })
        {
            anim.Play(state);
            // 48 frames are the whole 0.8 s of an attack.
            var path = new Vector3[48];
            for (int i = 0; i < path.Length; i++) { s.Frames(1); path[i] = tip.position; }
            paths.Add(path);
            // The extra half second lets the state go back to Idle, so the next attack starts from
            // rest and the paths can be compared frame by frame.
            s.Frames(30);
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        }
        Assert.True(paths[1].Max(p => p.Y) > 2f, "the overhead chop raises the blade above the head");
        Assert.True(paths[0].Max(p => p.X) - paths[0].Min(p => p.X) > 1f, "the slash sweeps sideways");
        Assert.True(paths[2].Max(p => p.Z) > 1.3f, "the thrust reaches forward");
        // The pairs (1,2), (1,3) and (2,3) are matched by frame, and each needs at least one frame
        // in which the blades are over 0.4 apart.
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
                Assert.True(paths[a].Zip(paths[b]).Max(q => Vector3.Distance(q.First, q.Second)) > 0.4f, $"attacks {a + 1} and {b + 1} look alike");
    }

    [Fact]
    public void UpperLayerAimsTheGunWhileTheLegsRunAndADisabledControllerHoldsThePose()
    {
        using var s = new Scene();
        var (_, rig, anim) = Make(CharacterBuilder.EnemyLook(), "Enemy");
        anim.SetBool("isRunning", true);
        anim.Play("AimAndShoot", 1);
        s.Frames(30);
        Assert.True(rig.handR!.position.Y < 1.0f); // weight 0: the arm swings low with the run
        anim.SetLayerWeight(1, 1f);
        s.Frames(20);
        // Hand to muzzle gives the barrel's direction. With over 0.25 forward and under 0.12 up or
        // down, its slope stays below about 26 degrees.
        var muzzleForward = rig.muzzle!.position - rig.handR.position;
        Assert.True(muzzleForward.Z > 0.25f && MathF.Abs(muzzleForward.Y) < 0.12f, $"barrel points {muzzleForward}");
        Assert.InRange(rig.handR.position.Y, 1.2f, 1.6f);

        anim.enabled = false;
        // Taken before the next tick and compared exactly. The run would be 30 of its 42 frames
        // further on, so a pose that kept playing would show.
        var feet = rig.footL!.position;
        s.Frames(30);
        Assert.Equal(feet, rig.footL.position);
    }

    [Fact]
    public void CopiesOfATemplatePoseTheirOwnParts()
    {
        using var s = new Scene();
        var template = CharacterBuilder.BuildTemplate("Zombie", CharacterBuilder.ZombieLook());
        var anim = template.AddComponent<Animator>();
        anim.runtimeAnimatorController = Controller();
        var a = Component.Instantiate(template, new Vector3(-3, 0, 0), Quaternion.Identity);
        var b = Component.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        var ra = a.GetComponent<CharacterRig>()!;
        var rb = b.GetComponent<CharacterRig>()!;
        // The copy's rig must point at the copy's own parts; a reference left on the template
        // would pose the wrong body.
        Assert.True(ra.head!.IsChildOf(a.transform));
        b.GetComponent<Animator>()!.Play("Death");
        s.Frames(60);
        Assert.True(ra.head.position.Y > 1.4f);
        Assert.True(rb.head!.position.Y < 0.5f);
        // The copies stand at X -3 and 3, so the sign tells whose arm it is.
        Assert.True(ra.armL!.position.X < 0f && rb.armL!.position.X > 0f);
        // Zombies reach forward even when they stand.
        Assert.True(ra.handL!.position.Z > 0.4f);
    }

    [Fact]
    public void WithoutAnAnimatorThePoserPlaysItsOwnActionAndRecolouringReachesTheBody()
    {
        using var s = new Scene();
        var obj = CharacterBuilder.Build("Blue", CharacterBuilder.StickmanLook(CharacterBuilder.StickmanBlue));
        var rig = obj.GetComponent<CharacterRig>()!;
        var poser = obj.GetComponent<CharacterPoser>()!;
        poser.action = CharacterAction.Dance;
        s.Frames(30);
        Assert.True(rig.handL!.position.Y > 1.7f, "arms up in the dance");
        // The new colour has to show in the shape, in the rig's answer for the role and in the
        // material the arm is drawn with, as a stickman's arms belong to the Body role too.
        rig.SetColor(ShapeRole.Body, CharacterBuilder.StickmanWhite);
        Assert.Equal(CharacterBuilder.StickmanWhite, rig.FindPart("Body_Mesh")!.GetComponent<CharacterShape>()!.color);
        Assert.Equal(CharacterBuilder.StickmanWhite, rig.GetColor(ShapeRole.Body));
        Assert.Equal(CharacterBuilder.StickmanWhite, rig.FindPart("ArmL_Mesh")!.GetComponent<MeshRenderer>()!.sharedMaterial!.color);

        // A converted stickman takes the other's body material.
        var red = CharacterBuilder.Build("Red", CharacterBuilder.StickmanLook(CharacterBuilder.StickmanRed)).GetComponent<CharacterRig>()!;
        rig.SetMaterial(ShapeRole.Body, red.GetMaterial(ShapeRole.Body)!);
        Assert.Equal(CharacterBuilder.StickmanRed, rig.GetColor(ShapeRole.Body));
        Assert.Same(red.GetMaterial(ShapeRole.Body), rig.FindPart("Body_Mesh")!.GetComponent<MeshRenderer>()!.sharedMaterial);

        // Building into a character again keeps its one set of limbs.
        int limbs = obj.GetComponentsInChildren<CharacterShape>().Length;
        // The hero look would bring a sword, yet the same rig comes back and the number of shapes
        // stays as it was.
        Assert.Same(rig, CharacterBuilder.BuildInto(obj, CharacterBuilder.HeroLook()));
        Assert.Equal(limbs, obj.GetComponentsInChildren<CharacterShape>().Length);
        // Counts over the whole test, so a second warning from any step fails it just as none
        // would.
        Assert.Equal(1, s.engine.Log.WarningCount);
    }

    /// <summary>
    /// A letter or digit after Attack gives a variant counted from 0: A gives 0, 2 gives 1, C gives
    /// 2, and no suffix gives 0. A name that holds two actions needs a fixed winner: GetHitWhenRun
    /// is Hit, not Run. Names that match no action, the empty one included, fall back to Idle.
    /// </summary>
    [Theory]
    [InlineData("Idle", CharacterAction.Idle, 0)]
    [InlineData("Run", CharacterAction.Run, 0)]
    [InlineData("Walk", CharacterAction.Walk, 0)]
    [InlineData("Attack_A", CharacterAction.Attack, 0)]
    [InlineData("Attack_C", CharacterAction.Attack, 2)]
    [InlineData("Attack2", CharacterAction.Attack, 1)]
    [InlineData("Knife Attack 2", CharacterAction.Attack, 1)]
    [InlineData("GetHit", CharacterAction.Hit, 0)]
    [InlineData("GetHitWhenRun", CharacterAction.Hit, 0)]
    [InlineData("AimAndShoot", CharacterAction.Shoot, 0)]
    [InlineData("Death", CharacterAction.Death, 0)]
    [InlineData("Die", CharacterAction.Death, 0)]
    [InlineData("Flying", CharacterAction.Fly, 0)]
    [InlineData("Planer", CharacterAction.Fly, 0)]
    [InlineData("Victory", CharacterAction.Dance, 0)]
    [InlineData("Dance", CharacterAction.Dance, 0)]
    [InlineData("Jump", CharacterAction.Jump, 0)]
    [InlineData("Bouee", CharacterAction.Sit, 0)]
    [InlineData("RunningUpstair", CharacterAction.Run, 0)]
    [InlineData("Climb", CharacterAction.Climb, 0)]
    [InlineData("Slide", CharacterAction.Slide, 0)]
    [InlineData("ChangeColor", CharacterAction.Idle, 0)]
    [InlineData("", CharacterAction.Idle, 0)]
    public void StateNamesMapToActions(string state, CharacterAction expected, int expectedVariant)
    {
        Assert.Equal(expected, CharacterPose.Classify(state, out int variant));
        Assert.Equal(expectedVariant, variant);
    }
}
