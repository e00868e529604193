/*
 * Registers the body with the level controller at the start and from then on feeds it the run's
 * progress, measured along Z only. Touching the finish trigger ends the run there, while zombies
 * in contact call in their bites, which lower the health until the state turns to Fail.
 */
using Plumtoe.Engine;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.Zombie;

/// <summary>The player's body: takes the bites, reports how far along the run is and finds the finish line.</summary>
public sealed class OrvikZomebiePlayer : Component
{
    public int health = 5;
    public GameObject? arms;
    public Transform? mainCamera;
    public GameObject? finishLine;
    public System.Numerics.Vector3 startPos;

    public override void Start()
    {
        if (OrvikGameManager.instance is { } m) m.player = this;
        startPos = transform.position;
    }

    public override void Update()
    {
        if (finishLine == null || OrvikGameManager.instance is not { } m) return;
        float finish = finishLine.transform.position.Z;
        float span = finish - startPos.Z;
        if (MathF.Abs(span) < 1e-4f) return;
        // Not clamped: from 0 to a finish at 100, standing at 25 gives 1 - 75/100 = 0.25, and
        // standing at 110 gives 1.1.
        m.progress = 1f - (finish - transform.position.Z) / span;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("zombie")) Log.Info("player bumped into " + collision.gameObject.name);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Finish")) OrvikGameManager.instance?.CrossFinishLine();
    }

    public void HealthDamage(int attack)
    {
        var m = OrvikGameManager.instance;
        // Bites after the fall are dropped, so the fail routine starts once from here.
        if (m == null || m.GameState == State.Fail) return;
        health -= attack;
        m.AddBlood();
        if (health <= 0)
        {
            m.GameState = State.Fail;
            m.StartFailRoutine();
            Log.Info("Player death, Game over");
            Haptics.Failure();
        }
        else Haptics.Warning();
    }
}
