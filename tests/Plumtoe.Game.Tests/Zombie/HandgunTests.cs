/*
 * Tests the handgun on the level that carries it: one shot per press, the two-handed firing order,
 * reloading, and the number keys that change the game speed. Presses come from the run's own
 * pointer, while keys need a KeyInput laid over it. The speed is global to the game, so one test
 * also checks that loading another scene restores it.
 */
using Plumtoe.Engine;
using Plumtoe.Game.Zombie;

namespace Plumtoe.Game.Tests.Zombie;

/// <summary>Level 3 carries the handgun.</summary>
public class HandgunTests
{
    const int HandgunLevel = 3;

    [Fact]
    public void EachPressFiresOnceEvenBeforeTheRunStartsAndHoldingDoesNotFireAgain()
    {
        using var run = new ZombieRun(HandgunLevel);
        run.Tick();
        var gun = run.Weapon<HandgunScriptLPFP>();
        int ammo = gun.currentAmmo;
        // The press fires while the state is still Ready, and the 30 frames the finger then stays
        // down must cost no more ammo.
        run.PointerAtScreen(ZombieRun.Finger);
        Assert.Equal(State.Ready, run.State);
        Assert.Equal(ammo - 1, gun.currentAmmo);
        run.Tick(30);
        Assert.Equal(ammo - 1, gun.currentAmmo);
        run.PointerUp();
        run.TapScreen(ZombieRun.Finger);
        run.TapScreen(ZombieRun.Finger);
        Assert.Equal(ammo - 3, gun.currentAmmo);
    }

    [Fact]
    public void TheLevelSaysTapToShootAndShowsNoGrenadeButton()
    {
        using var run = new ZombieRun(HandgunLevel);
        run.Tick();
        Assert.StartsWith("Tap to shoot", run.Engine.FindByName("Hint")!.GetComponent<Text>()!.text);
        run.Start();
        Assert.True(run.Manager.GameMenu!.activeSelf);
        Assert.Null(run.Engine.FindByName("GrenadeButton"));
    }

    [Fact]
    public void TwoHandedShotsTakeTurnsStartingWithTheRightHand()
    {
        using var run = new ZombieRun(HandgunLevel);
        run.Tick();
        var gun = run.Weapon<HandgunScriptLPFP>();
        gun.isTwoHanded = true;
        var anim = gun.GetComponent<Animator>()!;
        var states = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // The animator is read while the finger is still down, so each entry belongs to the
            // shot just fired.
            run.PointerAtScreen(ZombieRun.Finger);
            // A state that matches neither name is kept as a question mark, so a wrong animation
            // shows up in the comparison instead of being dropped.
            states.Add(anim.GetCurrentAnimatorStateInfo(0).IsName("FireRight") ? "FireRight" : anim.GetCurrentAnimatorStateInfo(0).IsName("Fire") ? "Fire" : "?");
            run.PointerUp();
        }
        Assert.Equal(["FireRight", "Fire", "FireRight", "Fire"], states);
    }

    [Theory]
    [InlineData(Key.Alpha5, 0f, "0.0")]
    [InlineData(Key.Alpha4, 0.1f, "0.1")]
    [InlineData(Key.Alpha2, 0.5f, "0.5")]
    public void SpeedKeysSetTheGameSpeedAndKeyOneRestoresIt(Key key, float scale, string text)
    {
        using var run = new ZombieRun(HandgunLevel);
        run.Tick();
        var gun = run.Weapon<HandgunScriptLPFP>();
        var canvas = run.Engine.FindByName("Canvas")!.transform;
        // The label is supplied here for the gun to write the speed into, with one decimal as the
        // expected texts show.
        gun.timescaleText = UI.Text(canvas, "TimeScale", "", 40, Color.white, new(0.5f, 0.5f), default, new(200, 60));
        var keys = new KeyInput(run.Engine);
        keys.Hold(key);
        run.Tick();
        keys.Release();
        run.Tick();
        Assert.Equal(scale, Time.timeScale);
        Assert.Equal(text, gun.timescaleText.text);
        // In the case with speed 0 this also shows that keys are still read while game time stands
        // still.
        keys.Hold(Key.Alpha1);
        run.Tick();
        keys.Release();
        run.Tick();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("1.0", gun.timescaleText.text);
    }

    [Fact]
    public void LeavingTheLevelFrozenDoesNotLeaveTheNextSceneFrozen()
    {
        using var run = new ZombieRun(HandgunLevel);
        run.Tick();
        var keys = new KeyInput(run.Engine);
        keys.Hold(Key.Alpha5);
        run.Tick();
        keys.Release();
        run.Tick();
        Assert.Equal(0f, Time.timeScale);
        run.Engine.Scenes.LoadScene("Home");
        // The speed is still 0 when the load is requested, so the change of scene must not depend
        // on game time passing.
        run.Tick(3);
        Assert.Equal("Home", run.ActiveScene);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void RReloadsByHandAndAnEmptyMagazineReloadsByItself()
    {
        using var run = new ZombieRun(HandgunLevel);
        run.Tick();
        var gun = run.Weapon<HandgunScriptLPFP>();
        // One shot first, so that the magazine is not full and the reload has something to
        // restore.
        run.TapScreen(ZombieRun.Finger);
        var keys = new KeyInput(run.Engine);
        keys.Hold(Key.R);
        run.Tick();
        keys.Release();
        Assert.Equal(gun.ammo, gun.currentAmmo);
        // Hands input back to the run itself, dropping the KeyInput layer before taps empty the
        // magazine.
        run.Engine.Input.Source = run;
        while (gun.currentAmmo > 0) run.TapScreen(ZombieRun.Finger);
        run.Tick();
        Assert.Equal("OUT OF AMMO", gun.currentWeaponText!.text);
        Assert.True(gun.anim!.GetBool("Out Of Ammo Slider"));
        // The extra tenth of a second carries the run past the delay. The two checks on the empty
        // gun have to come before this wait, since the reload fills the magazine again.
        run.TickSeconds(gun.autoReloadDelay + 0.1f);
        Assert.Equal(gun.ammo, gun.currentAmmo);
    }
}
