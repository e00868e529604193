using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.Rescue;

/// <summary>
/// One figure of a Rescue level. The blue leader and the red ones walk to the nearest stickman of another
/// colour they can reach; blue followers keep close to the leader and join its fights; a white one takes the
/// colour of whoever touches it first; touching the other side starts a fight in which both lose health.
/// </summary>
public sealed class Stickman : Component
{
    public Material? red, blue, white;
    /// <summary>The badge shown above the blue leader only.</summary>
    public GameObject? canvas;
    public TextLabel? memberCount;
    public StickmanColor color;
    public StickmanState state = StickmanState.Idle;
    public int health = 5;
    public float attackInterval = 0.5f;
    public float timer;
    public GameObject? splashBlue, splashRed;
    /// <summary>The body whose material shows the colour.</summary>
    public CharacterRig? meshRenderer;
    /// <summary>The body's shapes, found once as it is built, so that a change of side recolours them without a search.</summary>
    public CharacterShape[] shapes = [];
    public Vector3 direction;
    public Rigidbody? rb;
    public Animator? animator;
    public NavigationAgent? agent;
    public AudioSource? audioSource;
    public AudioClip? changeColorSound, fightSound;

    public bool IsLeader { get; set; }
    public int id { get; set; }

    /// <summary>Stickmen within this of each other stand together (followers) ...</summary>
    public const float FriendDistance = 0.45f;
    /// <summary>... and a fight goes on while the other side is this close.</summary>
    public const float EnemyDistance = 0.44f;
    /// <summary>A follower this far from the leader walks back to it whatever its neighbours do.</summary>
    const float StrayDistance = 1.8f;

    /// <summary>
    /// Avoidance priorities of the others: one that walks keeps its line against one that stands, and one
    /// that stands is shoved aside. Without this a stickman standing in a doorway could keep a walker out of
    /// it for good (each giving way to the other), and the turn would never pass.
    /// </summary>
    public const int WalkingPriority = 50, StandingPriority = 60;

    public const string ChangeStateParam = "changeState";
    public const string DanceParam = "IsDance";
    public const string ChangeColorState = "ChangeColor";
    public const string LeaderText = "Player";

    // The badge's height over the feet, as built; it is also lifted up the screen (see Update).
    float badgeHeight = -1f;
    // The camera the badge turns to: the level has one, looked for again only once it is gone.
    Camera? view;
    const float BadgeScreenLift = 0.35f;

    public override void Start()
    {
        rb = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>();
        agent = GetComponent<NavigationAgent>();
        audioSource = GetComponent<AudioSource>();
        // The leader was chosen before the agent was fetched; it keeps its place in the crowd all the same.
        if (agent != null) agent.avoidancePriority = IsLeader ? RescueGameManager.LeaderPriority : StandingPriority;
        ChangeState(StickmanState.Idle);
        if (agent != null) agent.isStopped = true;
    }

    public void SetAgentPriority(int priority)
    {
        if (agent != null) agent.avoidancePriority = priority;
    }

    public void ChangeState(StickmanState newState)
    {
        if (newState == state) return;
        state = newState;
        if (!IsLeader && agent != null) agent.avoidancePriority = newState == StickmanState.Run ? WalkingPriority : StandingPriority;
        switch (newState)
        {
            case StickmanState.Run:
                animator?.SetInteger(ChangeStateParam, 1);
                if (agent != null) agent.isStopped = false;
                break;
            case StickmanState.Attack:
                animator?.SetInteger(ChangeStateParam, 2);
                Halt();
                break;
            case StickmanState.Death:
                Die();
                break;
            case StickmanState.Dance:
                animator?.SetInteger(ChangeStateParam, 0);
                if (color == StickmanColor.BLUE) animator?.SetBool(DanceParam, true);
                Halt();
                break;
            case StickmanState.RunningUpstair:
                animator?.SetInteger(ChangeStateParam, 3);
                break;
            case StickmanState.Idle:
                animator?.SetInteger(ChangeStateParam, 0);
                Halt();
                break;
        }
    }

    // Stopped agents also lose their speed, so a stickman that stops does not drift on into a wall.
    void Halt()
    {
        if (agent == null) return;
        agent.isStopped = true;
        agent.velocity = Vector3.Zero;
    }

    void Die()
    {
        var m = RescueGameManager.Instance;
        m?.OnStickmenDeath(this);
        var splash = color == StickmanColor.RED ? splashRed : color == StickmanColor.BLUE ? splashBlue : null;
        if (splash != null) Instantiate(splash, transform.position, transform.rotation);
        m?.PlayDeathSound();
        Destroy(gameObject);
    }

    public void DamageHealth()
    {
        health--;
        PlayFightSound();
        if (animator != null && animator.layerCount > 1) animator.Play("GetHit", 1);
        if (health <= 0) ChangeState(StickmanState.Death);
    }

    public void MoveTowardStickman(Stickman stickman) => MoveTowardPosition(stickman.transform.position);

    public void MoveTowardPosition(Vector3 position)
    {
        if (agent == null) return;
        agent.isStopped = false;
        var look = agent.steeringTarget + transform.forward;
        LookAtFlat(look);
        agent.SetDestination(position);
        ChangeState(StickmanState.Run);
    }

    void LookAtFlat(Vector3 point)
    {
        var d = point - transform.position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-6f) transform.rotation = GameMath.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    /// <summary>The nearest stickman of another colour (white ones included) with a complete path to it.</summary>
    public Stickman? FindClosestStickman() => FindClosest(false);

    /// <summary>The nearest red stickman with a complete path to it.</summary>
    public Stickman? FindClosestEnemyStickman() => FindClosest(true);

    Stickman? FindClosest(bool redOnly) => RescueGameManager.Instance?.NearestReachable(this, redOnly);

    public bool CanReachStairEnd()
    {
        var m = RescueGameManager.Instance;
        return m?.stairEnd != null && m.Reaches(transform.position, m.stairEnd.position);
    }

    public override void FixedUpdate()
    {
        var m = RescueGameManager.Instance;
        if (m == null || color == StickmanColor.WHITE || state == StickmanState.Death) return;
        if (m.gameState == GameState.Finish) { ChangeState(StickmanState.Dance); return; }
        if (m.gameState == GameState.Win && IsLeader && m.stairEnd != null && CanReachStairEnd())
        {
            MoveTowardPosition(m.stairEnd.position);
            return;
        }
        if (m.gameState == GameState.Lose) { ChangeState(StickmanState.Idle); return; }
        var leader = m.leader;
        if (IsLeader || color == StickmanColor.RED)
        {
            var t = FindClosestStickman();
            if (t != null && state is StickmanState.Idle or StickmanState.Run) { MoveTowardStickman(t); return; }
            if (t != null && state == StickmanState.Attack) { Hold(m); return; }
            StandStill();
            ChangeState(StickmanState.Idle);
            return;
        }
        if (leader == null) return;
        if (leader.state == StickmanState.Attack)
        {
            if (state != StickmanState.Attack)
            {
                var e = FindClosestEnemyStickman();
                if (e != null) MoveTowardStickman(e);
                return;
            }
            Hold(m);
            return;
        }
        if (state == StickmanState.Attack) { Hold(m); return; }
        if (m.gameState == GameState.Win) { ChangeState(StickmanState.Idle); return; }
        float dist = Vector3.Distance(transform.position, leader.transform.position);
        if (dist < FriendDistance) { ChangeState(StickmanState.Idle); return; }
        if (state is StickmanState.Idle or StickmanState.Run)
        {
            bool near = m.HasFriendNearBy(this);
            if (dist > StrayDistance || !near) MoveTowardStickman(leader);
            else ChangeState(StickmanState.Idle);
            return;
        }
        if (leader.state != StickmanState.Idle) return;
        if (!m.HasFriendNearBy(this)) MoveTowardStickman(leader);
        else ChangeState(StickmanState.Idle);
    }

    // An attacker deciding whether its fight is over.
    void Hold(RescueGameManager m)
    {
        StandStill();
        if (m.HasEnemyNearBy(this)) return;
        ChangeState(StickmanState.Idle);
    }

    void StandStill()
    {
        if (rb == null) return;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
    }

    public override void Update()
    {
        if (canvas == null) return;
        bool show = IsLeader && color == StickmanColor.BLUE;
        if (canvas.activeSelf != show) canvas.SetActive(show);
        if (!show) return;
        if (view is not { isActiveAndEnabled: true }) view = Camera.main;
        if (view is { } cam)
        {
            // Turned to the camera and lifted a little up the screen, so that in a crowd or a fight the name
            // floats over the heads instead of covering the figures around the leader.
            var t = canvas.transform;
            if (badgeHeight < 0f) badgeHeight = t.localPosition.Y;
            t.rotation = cam.transform.rotation;
            t.position = transform.position + new Vector3(0f, badgeHeight, 0f) + cam.transform.up * BadgeScreenLift;
        }
        if (memberCount != null && memberCount.text != LeaderText) memberCount.text = LeaderText;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (color == StickmanColor.WHITE || state == StickmanState.Death) return;
        var m = RescueGameManager.Instance;
        var man = other.GetComponentInParent<Stickman>();
        if (man != null)
        {
            if (color == StickmanColor.BLUE && m?.leader is { } l && l.state == StickmanState.Idle) ChangeState(StickmanState.Idle);
            if (man.color == StickmanColor.WHITE) FollowMe(man);
            else if (man.color != color)
            {
                LookAtFlat(man.transform.position);
                ChangeState(StickmanState.Attack);
            }
        }
        if (IsLeader && state is StickmanState.Run or StickmanState.RunningUpstair && other.gameObject.CompareTag("StairEnd"))
        {
            ChangeState(StickmanState.Idle);
            m?.OnGameFinish();
        }
    }

    public void FollowMe(Stickman whiteMan)
    {
        if (meshRenderer != null && whiteMan.meshRenderer != null)
            foreach (var role in BodyRoles)
                if (MaterialOf(role) is { } mat)
                    foreach (var s in whiteMan.shapes)
                        if (s.role == role && s.meshRenderer != null) s.meshRenderer.sharedMaterial = mat;
        whiteMan.color = color;
        RescueGameManager.Instance?.OnWhitemanChanged(whiteMan);
        if (color == StickmanColor.BLUE && animator != null && animator.layerCount > 1) animator.Play(ChangeColorState, 1);
        PlayChangeColorSound();
    }

    static readonly ShapeRole[] BodyRoles = [ShapeRole.Body, ShapeRole.Skin, ShapeRole.Legs];

    // The material the first shape of a role wears.
    Material? MaterialOf(ShapeRole role)
    {
        foreach (var s in shapes)
            if (s.role == role && s.meshRenderer != null) return s.meshRenderer.sharedMaterial;
        return null;
    }

    public override void OnTriggerStay(Collider other)
    {
        if (color == StickmanColor.WHITE || state == StickmanState.Death) return;
        var man = other.GetComponentInParent<Stickman>();
        if (man == null || man.color == StickmanColor.WHITE || man.color == color) return;
        ChangeState(StickmanState.Attack);
        timer += Time.fixedDeltaTime;
        if (attackInterval > timer) return;
        timer = 0f;
        if (man.state != StickmanState.Death) man.DamageHealth();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (state == StickmanState.Death) return;
        var man = other.GetComponentInParent<Stickman>();
        if (man == null || man.color == StickmanColor.WHITE) return;
        ChangeState(StickmanState.Idle);
    }

    public void PlayFightSound() => PlayOnce(fightSound);
    public void PlayChangeColorSound() => PlayOnce(changeColorSound);

    void PlayOnce(AudioClip? clip)
    {
        if (audioSource != null && clip != null) audioSource.PlayOneShot(clip);
    }
}
