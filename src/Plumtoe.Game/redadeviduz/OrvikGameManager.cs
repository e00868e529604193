using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>
/// Redadev Iduz's road manager. A held finger picks the block where the runner's flight meets the road, pins
/// the span around it between two anchors and pulls it down; letting go lets the road spring back and throw the
/// runner. It also keeps the road endless: a segment is added ahead and the one behind is dropped as the runner
/// goes on, with the two permanent pins always on the far ends of the live stretch.
/// </summary>
public sealed class OrvikGameManager : Component
{
    public const string PREF_SOUND_ON = "SoundOn";
    public const float StartSwipePixels = 200f;
    /// <summary>A held Space counts as a swipe this long straight up, so that it can start the run as a finger does.</summary>
    public const float KeySwipePixels = 240f;

    public static OrvikGameManager? Instance
    {
        get => RedadevIduzSession.Current?.manager is { IsAlive: true } m ? m : null;
        private set { if (RedadevIduzSession.Current is { } s) s.manager = value; }
    }

    public float dragRadius = 2f;
    public int dragForce = 10;
    public GameObject[] stepRoads = [];
    public float[] levelHeights = [0f, 60f, 120f, 180f, 240f];
    public int continuityPerfectCount = 3;
    public OrvikPlayer? player;
    public GameObject? fixTemplate;
    public GameObject? roadTemplate;
    public GameObject? fakeRoad;
    public Transform? roadTranform;
    public FixedJoint? leftFixedJoin, righrFixedJoin;
    public GameState gameState = GameState.Ready;
    public bool canSwipe = true;
    public Vector2 startPositionOfTouch, endPositionOfTouch;
    public Vector2 swipeDirection;
    public float initialLengthOfSwipe;
    public RoadBlock? lastDrag, lastLeftFixed, lastRightFixed;
    public RoadBlock? currentDrag, currentLeftFixed, currentRightFixed;
    public Road? preRoad, currentRoad, nextRoad;
    public bool isDraging;
    public GameObject? lastFixed1, lastFixed2;

    readonly Collider[] nearby = new Collider[64];
    bool keyDrag;

    public bool SoundOn
    {
        get => Settings.GetInt(PREF_SOUND_ON, 1) == 1;
        set { Settings.SetInt(PREF_SOUND_ON, value ? 1 : 0); Settings.Save(); }
    }

    public override void Awake()
    {
        if (Instance == null) Instance = this;
        else Log.Info("Warning: multiple " + gameObject.name + " in scene!");
        if (currentRoad == null) return;
        Pin(leftFixedJoin, currentRoad.head);
        Pin(righrFixedJoin, currentRoad.tail);
    }

    public override void OnDestroy()
    {
        if (RedadevIduzSession.Current is { } s && s.manager == this) s.manager = null;
    }

    public override void Start() => gameState = GameState.Ready;

    public override void Update()
    {
        if (gameState != GameState.Finished) HandleTouch();
        if (player == null || currentRoad == null) return;
        float x = player.transform.position.X;
        if (nextRoad == null && x > currentRoad.transform.position.X + 30f) TailRoad();
        if (nextRoad != null && x > nextRoad.transform.position.X + 5f) ChangeRoad();
    }

    // ----- touch -----

    void HandleTouch()
    {
        ReadPointer(out bool down, out bool held, out bool up, out Vector2 at);
        if (down && !isDraging)
        {
            isDraging = true;
            startPositionOfTouch = at;
            ResetSwipeData();
        }
        if (held && isDraging)
        {
            endPositionOfTouch = at;
            UpdateSwipeData();
        }
        if (up && isDraging)
        {
            endPositionOfTouch = at;
            UpdateSwipeData();
            isDraging = false;
            keyDrag = false;
        }
    }

    /// <summary>
    /// The primary pointer, or Space: a held Space pulls as a held finger does, pressed at the middle of the screen
    /// and then held as a swipe straight up, long enough to start the run.
    /// </summary>
    void ReadPointer(out bool down, out bool held, out bool up, out Vector2 at)
    {
        down = Input.GetMouseButtonDown(0);
        held = Input.GetMouseButton(0);
        up = Input.GetMouseButtonUp(0);
        at = Input.mousePosition;
        // A finger's pull is its own until it ends.
        if (isDraging && !keyDrag) return;
        bool keyDown = Input.GetKeyDown(Key.Space), keyHeld = Input.GetKey(Key.Space);
        if (!keyDrag && !keyDown) return;
        if (!keyDrag)
        {
            keyDrag = true;
            down = held = true;
            up = false;
            at = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
            return;
        }
        down = false;
        held = keyHeld;
        up = !keyHeld;
        at = startPositionOfTouch + new Vector2(0f, KeySwipePixels);
    }

    /// <summary>Once per press: picks the block to pull and pins the span around it.</summary>
    void ResetSwipeData()
    {
        endPositionOfTouch = startPositionOfTouch;
        initialLengthOfSwipe = 0f;
        lastDrag = currentDrag;
        lastLeftFixed = currentLeftFixed;
        lastRightFixed = currentRightFixed;
        currentDrag = player?.GetNextDrag();
        // Nothing foreseen yet, or the block foreseen has gone with its segment or platform: nothing to pull.
        if (currentDrag == null || !currentDrag.IsAlive) { canSwipe = false; return; }
        if (currentDrag.isStepRoad)
        {
            Log.Info("Drag Step Road");
            canSwipe = true;
            return;
        }
        var left = currentDrag.transform;
        var right = left;
        if (player!.IsOnRoad())
        {
            var centre = currentDrag.transform.position + new Vector3(player.xSpeed * 0.3f, 0f, 0f);
            int n = OutsideIn(Physics.OverlapSphereNonAlloc(centre, dragRadius, nearby), centre);
            for (int i = 0; i < n; i++)
            {
                var c = nearby[i];
                if (!c.gameObject.CompareTag("RoadBlock")) continue;
                var t = c.transform;
                Widen(t, ref left, ref right);
                if (Vector3.Distance(t.position, currentDrag.transform.position) > Vector3.Distance(t.position, centre) &&
                    c.GetComponent<RoadBlock>() is { } nearer)
                    currentDrag = nearer;
            }
        }
        else
        {
            int n = Physics.OverlapSphereNonAlloc(currentDrag.transform.position, dragRadius, nearby);
            for (int i = 0; i < n; i++)
                if (nearby[i].gameObject.CompareTag("RoadBlock")) Widen(nearby[i].transform, ref left, ref right);
        }
        Array.Clear(nearby);
        // A block that was never pulled (its touch was refused) is not moving: it cannot hold the next touch back.
        if (lastDrag != null && lastDrag.IsAlive && lastDrag.isDrag && !lastDrag.isStepRoad && !lastDrag.IsStatic && gameState != GameState.Ready &&
            lastLeftFixed is { IsAlive: true } && lastRightFixed is { IsAlive: true } &&
            left.position.X <= lastRightFixed.transform.position.X && right.position.X >= lastLeftFixed.transform.position.X)
        {
            canSwipe = false;
            return;
        }
        canSwipe = true;
        var anchor1 = MakeAnchor(left);
        var anchor2 = MakeAnchor(right);
        currentLeftFixed = left.GetComponent<RoadBlock>();
        currentRightFixed = right.GetComponent<RoadBlock>();
        if (lastFixed1 != null) Destroy(lastFixed1);
        if (lastFixed2 != null) Destroy(lastFixed2);
        lastFixed1 = anchor1;
        lastFixed2 = anchor2;
    }

    /// <summary>
    /// Puts the blocks found farthest from the centre first. The choice of the dragged block compares each block
    /// against the choice so far, so it depends on this order: taken from the outside in, it ends on the block
    /// nearest the centre, never on an end of the span (which the anchors hold still). The physics query's own
    /// order follows its tree and could end anywhere.
    /// </summary>
    int OutsideIn(int n, Vector3 centre)
    {
        for (int i = 1; i < n; i++)
        {
            var c = nearby[i];
            float d = Vector3.DistanceSquared(c.transform.position, centre);
            int k = i - 1;
            while (k >= 0 && Vector3.DistanceSquared(nearby[k].transform.position, centre) < d) { nearby[k + 1] = nearby[k]; k--; }
            nearby[k + 1] = c;
        }
        return n;
    }

    static void Widen(Transform t, ref Transform left, ref Transform right)
    {
        if (t.position.X > right.position.X) right = t;
        if (t.position.X < left.position.X) left = t;
    }

    GameObject? MakeAnchor(Transform block)
    {
        if (fixTemplate == null || roadTranform == null) return null;
        var anchor = Instantiate(fixTemplate, roadTranform);
        anchor.transform.localPosition = new Vector3(roadTranform.InverseTransformPoint(block.position).X, 0f, 0f);
        if (anchor.GetComponent<FixedJoint>() is { } joint) joint.connectedBody = block.GetComponent<Rigidbody>();
        return anchor;
    }

    /// <summary>Every frame while held, and once at release: pulls the chosen block down to its depth.</summary>
    void UpdateSwipeData()
    {
        swipeDirection = endPositionOfTouch - startPositionOfTouch;
        initialLengthOfSwipe = swipeDirection.Length();
        if (gameState == GameState.Ready)
        {
            if (initialLengthOfSwipe <= StartSwipePixels) return;
            gameState = GameState.Start;
            UIManager.Instance?.OnStartGame();
        }
        if (SwipeAngle(swipeDirection) >= 180f) return;
        if (!canSwipe || currentDrag == null || !currentDrag.IsAlive) return;
        currentDrag.BeDrag();
        if (currentDrag.GetDragOffset() < dragRadius) currentDrag.rb?.AddForce(new Vector3(0f, -dragForce, 0f));
    }

    /// <summary>Degrees between screen-up and the swipe; 0 for an empty swipe.</summary>
    public static float SwipeAngle(Vector2 swipe)
    {
        var up = new Vector2(0f, 1f);
        float length = swipe.Length();
        var unit = length > 0f ? swipe / length : Vector2.Zero;
        float lengths = unit.Length() * up.Length();
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(up, unit) / lengths, -1f, 1f)) * 57.29578f;
    }

    // ----- the road chain -----

    public void TailRoad()
    {
        if (preRoad != null || nextRoad != null || roadTemplate == null || currentRoad == null) return;
        var copy = Instantiate(roadTemplate, roadTranform);
        nextRoad = copy.GetComponent<Road>();
        if (nextRoad == null) { Destroy(copy); return; }
        copy.transform.position = currentRoad.transform.position + new Vector3(nextRoad.length, 0f, 0f);
        if (currentRoad.tailLink != null && nextRoad.head != null)
        {
            currentRoad.tailLink.connectedBody = nextRoad.head.GetComponent<Rigidbody>();
            currentRoad.tailLink.enabled = true;
        }
        Pin(leftFixedJoin, currentRoad.head);
        Pin(righrFixedJoin, nextRoad.tail);
        if (fakeRoad != null) fakeRoad.transform.position += new Vector3(nextRoad.length, 0f, 0f);
    }

    public void ChangeRoad()
    {
        if (nextRoad == null) return;
        preRoad = currentRoad;
        currentRoad = nextRoad;
        nextRoad = null;
        Pin(leftFixedJoin, currentRoad.head);
        Pin(righrFixedJoin, currentRoad.tail);
        if (preRoad != null)
        {
            preRoad.gameObject.SetActive(false);
            Destroy(preRoad.gameObject);
        }
        preRoad = null;
    }

    static void Pin(FixedJoint? joint, GameObject? block)
    {
        if (joint != null) joint.connectedBody = block?.GetComponent<Rigidbody>();
    }
}
