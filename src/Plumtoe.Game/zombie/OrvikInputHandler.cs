using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// Turns the finger into the four values the body and the gun read: walk forward and fire while the level
/// runs, steer by the way the finger last moved, and the grenade request. The first finger that moves (or
/// rests) on the screen starts the level. On a desktop the keys steer too (A/D, the arrows), and G or the
/// right mouse button throws a grenade.
/// </summary>
public sealed class OrvikInputHandler : Component
{
    public float walkingRotate = 5f;
    public float rotateSpeed = 0.03f;
    public float walkingSpeed = 5f;
    public Vector2 startPosition;
    public float moveForward = 1f;
    public float moveLeft;
    public bool isFire;
    public bool isGrande;
    public float touchFactor = 2f;

    bool keySteering;

    public static OrvikInputHandler? instance
    {
        get => ZombieSession.Current?.input is { IsAlive: true } i ? i : null;
        set { if (ZombieSession.Current is { } s) s.input = value; }
    }

    public override void Awake() => instance = this;

    public override void Update()
    {
        var manager = OrvikGameManager.instance;
        var state = manager?.GameState ?? State.Ready;
        if (state == State.Running)
        {
            isFire = true;
            moveForward = 1f;
        }
        else
        {
            moveLeft = 0f;
            isFire = false;
            moveForward = 0f;
        }
        if (state != State.Running && state != State.Ready || manager == null) return;

        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    Log.Info("touch began");
                    startPosition = touch.position;
                    moveLeft = 0f;
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (manager.GameState == State.Ready) manager.StartGame();
                    if (touch.deltaPosition.X < 0f) moveLeft = -touchFactor;
                    else if (touch.deltaPosition.X > 0f) moveLeft = touchFactor;
                    break;
                default:
                    Log.Info("touch ended");
                    moveLeft = 0f;
                    break;
            }
        }
        Keys(manager);
    }

    // The keyboard steers while a steering key is held and lets go when the last one comes up.
    void Keys(OrvikGameManager manager)
    {
        float steer = (Input.GetKey(Key.D) || Input.GetKey(Key.RightArrow) ? 1f : 0f) - (Input.GetKey(Key.A) || Input.GetKey(Key.LeftArrow) ? 1f : 0f);
        bool held = Input.GetKey(Key.D) || Input.GetKey(Key.RightArrow) || Input.GetKey(Key.A) || Input.GetKey(Key.LeftArrow);
        if (held)
        {
            if (manager.GameState == State.Ready) manager.StartGame();
            moveLeft = steer * touchFactor;
            keySteering = true;
        }
        else if (keySteering)
        {
            keySteering = false;
            moveLeft = 0f;
        }
        if (Input.GetKeyDown(Key.G) || Input.GetKeyDown(Key.Mouse1)) manager.OnGrenade();
    }
}
