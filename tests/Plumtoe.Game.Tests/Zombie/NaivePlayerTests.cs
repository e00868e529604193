/*
 * Plays each level without steering until the run leaves State.Running, then compares the final
 * state with the one listed for that level.
 */
using Plumtoe.Game.Zombie;

namespace Plumtoe.Game.Tests.Zombie;

/// <summary>A player who starts the run and never steers (tapping all the way on the handgun level).</summary>
public class NaivePlayerTests
{
    [Theory]
    [InlineData(1, State.Finish)]
    [InlineData(2, State.Fail)]
    [InlineData(3, State.Fail)]
    [InlineData(4, State.Fail)]
    [InlineData(5, State.Fail)]
    public void APlayerWhoNeverSteersIsEatenFromLevelTwoOn(int level, State end)
    {
        using var run = new ZombieRun(level);
        run.Start();
        bool handgun = run.Engine.FindByName("Weapon")!.GetComponent<HandgunScriptLPFP>() != null;
        // Stops after 5400 frames, 90 s of play; a run still going then fails the state check
        // below.
        for (int f = 0; f < 60 * 90 && run.State == State.Running; f++)
        {
            // Letting go between presses makes each one a new tap.
            if (handgun && f % 10 == 0) run.PointerAtScreen(ZombieRun.Finger);
            else run.PointerUp();
        }
        Assert.Equal(end, run.State);
        if (end == State.Fail) Assert.True(run.Player.transform.position.Z < run.Player.finishLine!.transform.position.Z);
    }
}
