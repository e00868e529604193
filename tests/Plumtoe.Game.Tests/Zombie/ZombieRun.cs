using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Zombie;

namespace Plumtoe.Game.Tests.Zombie;

/// <summary>A Zombie level running headless in its own engine, opened as the hub opens it ("level" stored as N).</summary>
sealed class ZombieRun : GameRun
{
    /// <summary>Where a steering finger goes down: low in the middle of the screen, clear of every button.</summary>
    public static readonly Vector2 Finger = new(270, 420);

    public ZombieRun(int level, ulong seed = 7, Action<Engine.Engine>? install = null, params (string key, int value)[] store)
        : base(install: install, seed: seed, dataFolder: false)
    {
        PrepareLevel(ZombieModule.Instance, level, store);
    }

    public OrvikGameManager Manager => OrvikGameManager.instance ?? throw new InvalidOperationException("no level controller");
    public OrvikZomebiePlayer Player => Manager.player ?? throw new InvalidOperationException("no player body");
    public OrvikInputHandler Handler => OrvikInputHandler.instance ?? throw new InvalidOperationException("no input handler");
    public State State => Manager.GameState;
    public IReadOnlyList<OrvikZombie> Zombies => ZombieSession.Current!.zombies;
    public T Weapon<T>() where T : Component => Engine.FindByName("Weapon")!.GetComponent<T>()!;

    /// <summary>Presses the finger and keeps it still for a frame (that starts the level), then lifts it.</summary>
    public void Start()
    {
        PointerAtScreen(Finger);
        PointerAtScreen(Finger);
        PointerUp();
    }

    /// <summary>Steers: the finger goes down, moves a little to the side (+1 right, -1 left) and rests there.</summary>
    public void SteerStart(int side)
    {
        PointerAtScreen(Finger);
        PointerAtScreen(Finger + new Vector2(side * 12, 0));
    }
}
