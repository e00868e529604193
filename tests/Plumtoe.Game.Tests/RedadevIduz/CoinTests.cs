/*
 * Checks the coins from both ends: how a trail is laid when the runner leaves a platform, and how
 * a coin is taken and handed back. Both tests drive a RedadevRun but call the trigger methods
 * themselves, so no real contact is needed to start them. What follows, the flight or the return
 * to the pool, is left to ticking.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.vivuruvedur;

namespace Plumtoe.Game.Tests.RedadevIduz;

public class CoinTests
{
    [Fact]
    public void APerfectLaunchLaysAtMostSixCoinsAlongItsFlightAndTheRunnerTakesThem()
    {
        using var run = new RedadevRun();
        run.Start();
        run.Tick(30);
        var p = run.Player;
        var leaving = Component.Instantiate(run.Manager.stepRoads[0], new Vector3(p.transform.position.X, 60f, 0f), Quaternion.Identity);
        p.rb!.position = new Vector3(p.transform.position.X, 62f, 0f);
        p.rb.velocity = new Vector3(p.xSpeed, 40f, 0f);
        p.level = 1;
        p.OnTriggerExit(leaving.GetComponent<Collider>()!);
        run.Tick(2);
        Assert.True(run.Logged("to Add a coin"));
        var coins = Component.FindObjectsOfType<OrvikCoin>().Where(c => c.gameObject.activeInHierarchy).ToList();
        Assert.InRange(coins.Count, 1, 6);
        foreach (var c in coins)
        {
            // No coin may lie within 10 units of the launch point, which is the platform's X at
            // the runner's height of 62.
            Assert.True(Vector3.Distance(c.transform.position, new Vector3(leaving.transform.position.X, 62f, 0f)) >= 10f);
            Assert.False(c.got);
        }
        // The flight follows the prediction through the coins.
        Assert.True(run.TickUntil(() => coins.All(c => c.got), 240), "every coin of the trail is taken");
    }

    [Fact]
    public void ACoinTouchedTwicePlaysItsSoundOnceAndGoesBackToThePool()
    {
        using var run = new RedadevRun();
        var pool = run.Player.coinsPool!;
        // Counted before the coin is taken out, so the same number at the end shows that it came
        // back exactly once.
        int waiting = pool.Count;
        var coin = pool.GetInstance().GetComponent<OrvikCoin>()!;
        coin.init();
        coin.transform.position = new Vector3(0, 30, 0);
        run.Tick();
        var runner = run.Player.GetComponent<Collider>()!;
        coin.OnTriggerEnter(runner);
        coin.OnTriggerEnter(runner);
        Assert.Equal(1, coin.audioSource!.oneShotCount);
        run.Tick(20);
        Assert.False(coin.gameObject.activeSelf);
        Assert.Equal(waiting, pool.Count);
    }
}
