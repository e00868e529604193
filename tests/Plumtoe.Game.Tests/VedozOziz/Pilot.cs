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

    static Vector2 Centre => new(Screen.width / 2, Screen.height / 2);

    /// <summary>Moves the finger (down, move or up), writes it down and runs the frame.</summary>
    void Put(string kind, Vector2? at = null)
    {
        int frame = run.Frames + 1;
        if (kind == "up")
        {
            Lines.Add($"{{\"frame\":{frame},\"pointer\":\"up\"}}");
            run.PointerUp();
            return;
        }
        var p = at ?? Centre;
        Lines.Add(string.Create(CultureInfo.InvariantCulture, $"{{\"frame\":{frame},\"pointer\":\"{kind}\",\"screen\":[{p.X:0},{p.Y:0}]}}"));
        run.PointerAtScreen(p);
    }

    void Tap(string name)
    {
        Lines.Add($"{{\"frame\":{run.Frames + 1},\"tap\":\"{name}\"}}");
        run.Tap(name);
    }

    bool Reached(Step s) => run.Player.controlMode == OrvikPlayerController.CONTROLMODE.ROAD && run.StairName == "Stair_" + s.Stair && run.Follower.percent >= s.At;

    bool Flying => run.Player.controlMode == OrvikPlayerController.CONTROLMODE.FLY;

    /// <summary>Starts the race and plays the moves; then waits for the race to end. True when the player finished.</summary>
    public bool Play(IReadOnlyList<Step> steps, int maxFrames = 60 * 120)
    {
        run.Tick(20);
        Tap("StartButton");
        run.TryTickUntil(() => RaceRun.Racing, 200);
        int end = run.Frames + maxFrames;
        bool down = false;
        foreach (var s in steps)
        {
            if (s.Kind == Move.Turn)
            {
                if (!run.TryTickUntil(() => !RaceRun.Racing || Flying, end - run.Frames)) break;
                run.Tick((int)(s.At * 60));
                if (!RaceRun.Racing || !Flying) continue;
                if (down) Put("up");
                Put("down");
                Put("move", Centre + new Vector2(s.Value * Screen.width, 0));
                for (int i = 0; i < (int)(s.Seconds * 60) && Flying; i++) run.Tick();
                Put("up");
                down = false;
                continue;
            }
            if (!run.TryTickUntil(() => !RaceRun.Racing || Reached(s) && run.Player.canFly, end - run.Frames) || !RaceRun.Racing) break;
            if (down) Put("up");
            down = false;
            switch (s.Kind)
            {
                case Move.Lane:
                    Put("down");
                    float dx = (s.Value - run.Follower.motionOffset.X) * Screen.width / run.Player.moveCoef;
                    Put("move", Centre + new Vector2(dx, 0));
                    down = true;
                    break;
                case Move.Fly:
                    Put("down");
                    float far = (run.Player.maxOffsetFly + 0.5f - run.Follower.motionOffset.X * s.Value) * Screen.width / run.Player.moveCoef;
                    Put("move", Centre + new Vector2(s.Value * far, 0));
                    run.TryTickUntil(() => run.Controller.flyButton!.activeSelf, 30);
                    Put("up");
                    Tap("FlyButton");
                    break;
            }
        }
        if (down) Put("up");
        run.TryTickUntil(() => !RaceRun.Racing, end - run.Frames);
        return GameController.gameState == GameController.GameState.LEVELCOMPLETE;
    }

    /// <summary>After the finish: wait for the rank board, close the level's ad if it shows, tap next.</summary>
    public void Next()
    {
        run.TryTickUntil(() => run.Controller.rankParent!.gameObject.activeSelf, 60 * 5);
        if (run.TryTickUntil(() => run.Engine.FindByName("AdClose") != null, 60 * 5))
        {
            run.Tick(10);
            Tap("AdClose");
        }
        run.Tick(20);
        Tap("NextButton");
        // The loading bar climbs one percent a frame: the script lasts until the next level is up.
        Lines.Add("# the loading bar takes 100 frames");
        Lines.Add($"{{\"frame\":{run.Frames + 105},\"pointer\":\"up\"}}");
    }
}
