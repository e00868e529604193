/*
 * Carries the runner through one bounce after another, split over the engine's callbacks.
 * FixedUpdate holds the x speed and moves direction from Up through Top to Down, while LateUpdate
 * renews nextHit, which the manager reads when a press begins. OnTriggerEnter records a landing
 * and its level; OnTriggerExit then weighs the leaving speed against perfectV and may place a
 * platform at the computed landing point. canAddStep, shared by these steps, stops a second
 * platform in the same flight. Coins come last, from a coroutine that reads trailPoints one frame
 * after the platform is placed.
 */
using System.Collections;
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>
/// Redadev Iduz's runner: a physics body that runs right at a steady speed and is thrown up by the road. It
/// foresees its own flight every frame (so that the manager knows which block to pull), follows its flight from
/// rise to top to fall, knows the level (height band) it stands on, judges each launch against the perfect speed
/// and places the step platform where the flight comes down, with a trail of coins along the way.
/// </summary>
public sealed class OrvikPlayer : Component
{
    /// <summary>
    /// Largest gap between the runner's y and a level's height that still counts as that level:
    /// with a level at 60, y 61.2 matches and y 64 does not.
    /// </summary>
    public const float LevelMatch = 3f;
    /// <summary>
    /// AddCoins stops once its count has passed this number, so one trail holds at most six coins.
    /// </summary>
    public const int TrailCoins = 5;

    public float xSpeed = 2f;
    public GameObject? coinTemplate;
    public float highest;
    public float lastTop;
    public Rigidbody? rb;
    public TrajectoryPredictor? tp;
    public TrailRenderer? tr;
    public float extraStep = 2f;
    public MoveDirection direction = MoveDirection.Bottom;
    public float perfectV = 35f;
    public RoadBlock? nextHit;
    public int level;
    /// <summary>
    /// Launches above perfectV in a row. A weaker launch, a fall off a platform or the call that
    /// adds an upper platform sets it back to 0.
    /// </summary>
    public int continuityPerfect;
    public bool canAddStep = true;
    public ObjectPool? coinsPool;

    // The flight as foreseen at the launch, kept for the coin trail while the predictor goes on.
    readonly Vector3[] trailPoints = new Vector3[TrajectoryPredictor.MaxPoints];

    static OrvikGameManager? Manager => OrvikGameManager.Instance;

    public override void Awake()
    {
        Time.targetFrameRate = 60;
        tp = GetComponent<TrajectoryPredictor>();
    }

    public override void Start()
    {
        rb = GetComponent<Rigidbody>();
        tr = GetComponentInChildren<TrailRenderer>(true);
        if (coinTemplate != null) coinsPool = new ObjectPool(coinTemplate, 10);
        ShowTrail(false);
    }

    /// <summary>
    /// The limit on vertical speed rules out a bounce in progress, when direction is still Bottom
    /// but the body is already moving with the road.
    /// </summary>
    public bool IsOnRoad() =>
        Manager is { gameState: GameState.Playing } && level <= 0 && direction == MoveDirection.Bottom && rb != null && MathF.Abs(rb.velocity.Y) <= 0.5f;

    /// <summary>
    /// The block may have been destroyed since it was foreseen, so the caller has to check IsAlive.
    /// </summary>
    public RoadBlock? GetNextDrag() => nextHit;

    public override void FixedUpdate()
    {
        var m = Manager;
        if (m == null || rb == null) return;
        var v = rb.velocity;
        switch (m.gameState)
        {
            case GameState.Ready:
            case GameState.Start:
                rb.velocity = new Vector3(0f, v.Y, 0f);
                break;
            case GameState.Playing:
                rb.velocity = new Vector3(xSpeed, v.Y, 0f);
                break;
        }
        // In Start the x speed was just set to 0, so this measures vertical speed: the run begins
        // when the road first moves the runner.
        if (m.gameState == GameState.Start && rb.velocity.Length() > 0.5f) m.gameState = GameState.Playing;
        float vy = rb.velocity.Y;
        if (direction == MoveDirection.Up && vy < 0.1f)
        {
            direction = MoveDirection.Top;
            lastTop = transform.position.Y;
            if (lastTop > highest) highest = lastTop;
        }
        // Tested after the step to Top, so one tick can pass from Up to Down when vy is already
        // negative; lastTop is still recorded.
        if (vy < 0f && direction == MoveDirection.Top) direction = MoveDirection.Down;
    }

    public override void LateUpdate()
    {
        if (tp == null || rb == null) return;
        tp.debugLineDuration = Time.unscaledDeltaTime;
        tp.Predict(rb);
        // A forecast that ends on nothing, or on something other than a road block, leaves the
        // earlier nextHit in place.
        if (tp.hit && tp.hitInfo.collider is { } c && c.gameObject.CompareTag("RoadBlock") && c.GetComponent<RoadBlock>() is { } block)
            nextHit = block;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var g = other.gameObject;
        if (g.CompareTag("StepRoad"))
        {
            direction = MoveDirection.Bottom;
            ShowTrail(false);
            var heights = Heights;
            float y = transform.position.Y;
            // Starts at 1 because level 0 belongs to the Ground branch. If no height is near
            // enough, level keeps its old value.
            for (int i = 1; i < heights.Length; i++)
                if (MathF.Abs(y - heights[i]) <= LevelMatch) { level = i; break; }
        }
        else if (g.CompareTag("Ground"))
        {
            canAddStep = true;
            direction = MoveDirection.Bottom;
            level = 0;
        }
        else if (g.CompareTag("Finish"))
        {
            Log.Info("OnGameFinished");
            UIManager.Instance?.OnGameFinished();
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        var g = other.gameObject;
        bool step = g.CompareTag("StepRoad");
        if ((g.CompareTag("Ground") || step) && rb != null)
        {
            // Must come before the launch is judged, since the Add...Step methods return at once
            // while this is false.
            canAddStep = true;
            float vy = rb.velocity.Y;
            if (vy > 1f) JudgeLaunch(vy);
            // Leaving while already falling means the runner ran off the platform's end. No Up
            // phase follows, so direction goes straight to Down.
            if (vy < 0f && step)
            {
                continuityPerfect = 0;
                direction = MoveDirection.Down;
                if (level >= 2) AddLowerStep(vy);
            }
        }
        if (step) StartCoroutine(DestroyLater(g));
    }

    void JudgeLaunch(float vy)
    {
        direction = MoveDirection.Up;
        var heights = Heights;
        int last = heights.Length - 1;
        float dh = level < last ? heights[level + 1] - heights[level] : heights[0];
        // Speed needed to rise dh plus a margin of extraStep, from v² = 2Gh. With G 9.81, dh 60
        // and extraStep 2 it is √1216.4, about 34.9.
        perfectV = MathF.Sqrt(2f * G * (dh + extraStep));
        if (vy > perfectV)
        {
            Log.Info("A perfect jump!");
            ShowTrail(true);
            continuityPerfect++;
            if (level < last && continuityPerfect >= (Manager?.continuityPerfectCount ?? 3))
            {
                AddUpperStep(vy);
                continuityPerfect = 0;
            }
            else if (level >= 1) AddSameStep(vy);
        }
        else
        {
            continuityPerfect = 0;
            if (level >= 2) AddLowerStep(vy);
        }
    }

    // ----- landing points and platforms -----

    static float G => MathF.Abs(Physics.gravity.Y);

    float[] Heights => Manager?.levelHeights ?? [0f];

    /// <summary>Where a flight launched at <paramref name="v"/> comes back down to its own height.</summary>
    public Vector3 SameLevelPoint(float v) =>
        new(transform.position.X + xSpeed * 2f * v / G, Heights[level], 0f);

    /// <summary>Where a flight launched at <paramref name="v"/> comes down to height <paramref name="h"/>; null when it never reaches it.</summary>
    public Vector3? PointAtHeight(float v, float h)
    {
        var p = transform.position;
        // Squared vertical speed on reaching h; negative means the flight peaks below h. The plus
        // root below picks the later crossing, on the way down, and also serves a falling start:
        // with G 10, v -5 and a drop of 60, f2 is 1225 and the time (-5 + 35) / 10 = 3 s.
        float f2 = v * v - 2f * G * (h - p.Y);
        if (f2 < 0f) return null;
        return new Vector3(p.X + xSpeed * (v + MathF.Sqrt(f2)) / G, h, 0f);
    }

    void AddSameStep(float v)
    {
        if (!canAddStep) return;
        canAddStep = false;
        var at = SameLevelPoint(v);
        // stepRoads holds the platform of level k at index k - 1, so the same level is level - 1,
        // the upper one level and the lower one level - 2.
        PlaceStep(level - 1, at, coins: true);
    }

    void AddUpperStep(float v)
    {
        if (!canAddStep) return;
        var heights = Heights;
        if (PointAtHeight(v, heights[level + 1]) is not Vector3 at) return;
        canAddStep = false;
        PlaceStep(level, at, coins: true);
    }

    void AddLowerStep(float v)
    {
        if (!canAddStep) return;
        if (PointAtHeight(v, Heights[level - 1]) is not Vector3 at) return;
        // A landing point this close gets no platform, and canAddStep stays true.
        if (Vector3.Distance(at, transform.position) <= 3f) return;
        PlaceStep(level - 2, at, coins: false);
        canAddStep = false;
    }

    void PlaceStep(int template, Vector3 at, bool coins)
    {
        var m = Manager;
        if (m == null || template < 0 || template >= m.stepRoads.Length || m.stepRoads[template] == null) return;
        Instantiate(m.stepRoads[template], at, Quaternion.Identity);
        if (!coins || tp == null || rb == null) return;
        // The new platform is where the flight ends; the queries must see it.
        Physics.SyncTransforms();
        tp.Predict(rb);
        var v = rb.velocity;
        if (MathF.Abs(v.X) <= 1f) return;
        int n = tp.predictionCount;
        // Copied because LateUpdate predicts again before AddCoins resumes on the next frame.
        for (int i = 0; i < n; i++) trailPoints[i] = tp.GetPoint(i);
        StartCoroutine(AddCoins(n, transform.position, at));
    }

    IEnumerator AddCoins(int count, Vector3 start, Vector3 end)
    {
        Log.Info("to Add a coin");
        yield return null;
        var placed = start;
        int coins = 0;
        for (int i = 0; i < count; i++)
        {
            var p = trailPoints[i];
            // Keeps the first stretch of the flight free of coins; after that they lie more than
            // 1.5 apart and short of the platform's x.
            if (Vector3.Distance(p, start) < 10f) continue;
            if (Vector3.Distance(p, placed) > 1.5f && p.X < end.X && coinsPool != null)
            {
                var coin = coinsPool.GetInstance();
                coin.GetComponent<OrvikCoin>()?.init();
                coin.transform.position = p;
                coins++;
                placed = p;
            }
            if (coins > TrailCoins) break;
        }
    }

    static IEnumerator DestroyLater(GameObject platform)
    {
        yield return new WaitForSeconds(3f);
        if (platform.IsAlive) Destroy(platform);
    }

    void ShowTrail(bool on)
    {
        if (tr == null) return;
        // Hidden, the old ribbon still fades out behind the runner.
        tr.emitting = on;
    }
}
