using System.Globalization;
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.VedozOziz;

namespace Plumtoe.Game.Tests.VedozOziz;

/// <summary>
/// Plays a race by a plan of moves, each waiting for the player to reach a stair and a place on it, with the
/// finger as a phone player would use it, and writes down the input as a script (the shipped solution format).
/// </summary>
sealed class Pilot
{
    public enum Move { Lane, Lift, Fly, Turn }

    /// <summary>One move: when the player rides <paramref name="Stair"/> at <paramref name="At"/> or further (or, for a
    /// turn, has flown <paramref name="At"/> seconds), do it. A lane holds the finger to steer to <paramref name="Value"/>;
    /// a turn holds a drag of <paramref name="Value"/> screen widths for <paramref name="Seconds"/>.</summary>
    public readonly record struct Step(Move Kind, string Stair, float At, float Value = 0f, float Seconds = 0f);

    public static Step Lane(string stair, float at, float lane) => new(Move.Lane, stair, at, lane);
    public static Step Lift(string stair, float at) => new(Move.Lift, stair, at);
    public static Step Fly(string stair, float at, float side = 1f) => new(Move.Fly, stair, at, side);
    public static Step Turn(float afterSeconds, float widths, float seconds) => new(Move.Turn, "", afterSeconds, widths, seconds);

    readonly RaceRun run;
    public readonly List<string> Lines = new();

    public Pilot(RaceRun run) => this.run = run;

    Vector2 Centre => new(Screen.width / 2, Screen.height / 2);

    void Put(string kind, Vector2? at = null)
    {
        int frame = run.Frames + 1;
        if (kind == "up")
        {
            run.pressed = false;
            Lines.Add($"{{\"frame\":{frame},\"pointer\":\"up\"}}");
        }
        else
        {
            var p = at ?? Centre;
            run.pressed = true;
            run.pointer = p;
            Lines.Add(string.Create(CultureInfo.InvariantCulture, $"{{\"frame\":{frame},\"pointer\":\"{kind}\",\"screen\":[{p.X:0},{p.Y:0}]}}"));
        }
    }

    void Tap(string name)
    {
        Lines.Add($"{{\"frame\":{run.Frames + 1},\"tap\":\"{name}\"}}");
        run.Tap(name);
    }

    bool Reached(Step s) => run.Player.controlMode == OrvikPlayerController.CONTROLMODE.ROAD && run.StairName == "Stair_" + s.Stair && run.Follower.percent >= s.At;

    bool Racing => GameController.gameState == GameController.GameState.GAME;

    /// <summary>Starts the race and plays the moves; then waits for the race to end. True when the player finished.</summary>
    public bool Play(IReadOnlyList<Step> steps, int maxFrames = 60 * 120)
    {
        run.Tick(20);
        Tap("StartButton");
        run.TickUntil(() => Racing, 200);
        int end = run.Frames + maxFrames;
        bool down = false;
        foreach (var s in steps)
        {
            if (s.Kind == Move.Turn)
            {
                if (!run.TickUntil(() => !Racing || run.Player.controlMode == OrvikPlayerController.CONTROLMODE.FLY, end - run.Frames)) break;
                run.Tick((int)(s.At * 60));
                if (!Racing || run.Player.controlMode != OrvikPlayerController.CONTROLMODE.FLY) continue;
                if (down) Put("up");
                Put("down");
                run.Tick();
                Put("move", Centre + new Vector2(s.Value * Screen.width, 0));
                for (int i = 0; i < (int)(s.Seconds * 60) && run.Player.controlMode == OrvikPlayerController.CONTROLMODE.FLY; i++) run.Tick();
                Put("up");
                down = false;
                run.Tick();
                continue;
            }
            if (!run.TickUntil(() => !Racing || Reached(s) && run.Player.canFly, end - run.Frames) || !Racing) break;
            switch (s.Kind)
            {
                case Move.Lane:
                    if (down) { Put("up"); run.Tick(); }
                    Put("down");
                    run.Tick();
                    float pressed = run.Follower.motionOffset.X;
                    float dx = (s.Value - pressed) * Screen.width / run.Player.moveCoef;
                    Put("move", Centre + new Vector2(dx, 0));
                    down = true;
                    run.Tick();
                    break;
                case Move.Lift:
                    if (down) Put("up");
                    down = false;
                    run.Tick();
                    break;
                case Move.Fly:
                    if (down) { Put("up"); run.Tick(); }
                    Put("down");
                    run.Tick();
                    float far = (run.Player.maxOffsetFly + 0.5f - run.Follower.motionOffset.X * s.Value) * Screen.width / run.Player.moveCoef;
                    Put("move", Centre + new Vector2(s.Value * far, 0));
                    run.TickUntil(() => run.Controller.flyButton!.activeSelf, 30);
                    Put("up");
                    down = false;
                    run.Tick();
                    Tap("FlyButton");
                    break;
            }
        }
        if (down) { Put("up"); run.Tick(); }
        run.TickUntil(() => !Racing, end - run.Frames);
        return GameController.gameState == GameController.GameState.LEVELCOMPLETE;
    }

    /// <summary>After the finish: wait for the rank board, close the level's ad if it shows, tap next.</summary>
    public void Next()
    {
        run.TickUntil(() => run.Controller.rankParent!.gameObject.activeSelf, 60 * 5);
        if (run.TickUntil(() => run.engine.FindByName("AdClose") != null, 60 * 5))
        {
            run.Tick(10);
            Tap("AdClose");
        }
        run.Tick(20);
        Tap("NextButton");
    }
}
