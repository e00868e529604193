/*
 * Builds one controller with a base layer and an arms layer and shares it among 100 characters,
 * whose looks and starting states follow from their index. The warm-up ticks run inside the setup,
 * so the measured method is a bare engine tick that carries on from wherever the previous one left
 * the animation. BenchmarkDotNet calls the setup before the measurements and the cleanup after
 * them, and the engine field is all that passes between the three.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Bench;

/// <summary>
/// One frame of 100 shape-built characters, each with an animator and a poser, in a mix of running, idle,
/// attack chains and aiming on an upper layer. Once warm a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    Engine.Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine.Engine(new EngineOptions { LogFile = false, Seed = 3 });
        var controller = new AnimatorController("Bench").AddBool("isRunning").AddTrigger("attack").AddFloat("offsetx");
        var l = controller.AddLayer("Base");
        l.AddState("Idle", 2f, loop: true).AddEvent(1f, "Footstep");
        l.AddState("Run", 0.7f, loop: true);
        l.AddState("Attack1", 0.6f, next: "Attack2");
        l.AddState("Attack2", 0.6f, next: "Attack3");
        l.AddState("Attack3", 0.6f, next: "Idle");
        l.AddTransition("Idle", "Run").When("isRunning");
        l.AddTransition("Run", "Idle").WhenNot("isRunning");
        l.AddAnyStateTransition("Attack1").When("attack");
        var arms = controller.AddLayer("Arms", 0f);
        arms.AddState("Empty", 1f, loop: true);
        arms.AddState("AimAndShoot", 0.5f, loop: true);

        for (int i = 0; i < 100; i++)
        {
            var look = (i % 4) switch
            {
                0 => CharacterBuilder.HeroLook(),
                1 => CharacterBuilder.EnemyLook(),
                2 => CharacterBuilder.ZombieLook(),
                _ => CharacterBuilder.StickmanLook(CharacterBuilder.StickmanBlue),
            };
            var obj = new GameObject("Character" + i);
            // Ten to a row, 2 m apart: character 37 stands at x = 14, z = 6.
            obj.transform.position = new Vector3(i % 10 * 2f, 0, i / 10 * 2f);
            var anim = obj.AddComponent<Animator>();
            anim.runtimeAnimatorController = controller;
            CharacterBuilder.BuildInto(obj, look);
            // Looks repeat every 4 and states every 5, so each of the 20 pairs comes up five times
            // in 100 characters. Remainder 4 has no case and keeps the state the controller starts
            // it in.
            switch (i % 5)
            {
                case 0: anim.SetBool("isRunning", true); break;
                case 1: anim.Play("Attack1"); break;
                case 2: anim.Play("AimAndShoot", 1); anim.SetLayerWeight(1, 1f); anim.SetBool("isRunning", true); break;
                case 3: anim.Play("Idle", 0, 0.4f); break;
            }
        }
        for (int i = 0; i < 240; i++) engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void Frame() => engine.Tick(1f / 60f);
}
