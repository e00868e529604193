using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// Makes a Zombie level scene from its data: the street between its buildings with the walkable surface built
/// from them, the player's body with the walking camera, the first-person arms with their gun and the gun's own
/// camera, the zombies, barrels, pickups, the finish line with the horde behind it, the panels and the controller.
/// </summary>
public static class ZombieBuild
{
    /// <summary>Height of a zombie's pivot above its feet: bullets are aimed at the hips, not the toes.</summary>
    public const float ZombiePivot = 0.9f;
    /// <summary>The eye over the body's centre (the body is 2 units tall, its centre 1 unit up).</summary>
    public static readonly Vector3 Eye = new(0, 0.6f, 0);
    const float SideDepth = 6f;
    const float BarrelRadius = 6f;

    /// <summary>The effect templates a level's zombies and barrels share.</summary>
    internal sealed record Effects(GameObject blood, GameObject blast, GameObject wreck);

    public static IEnumerable<SceneDefinition> Scenes(GameModule module)
    {
        for (int n = 1; n <= module.LevelCount; n++)
        {
            string name = module.LevelScene(n);
            yield return LevelScenes.FromFile(name, module.LevelPath(name), ZombieLevelFile.Load, Build);
        }
    }

    public static void Build(ZombieLevel d)
    {
        ZombieLayers.Setup();
        MakeLightAndSky(d);
        MakeStreet(d);
        var ui = ZombieInterface.Make(d.weapon.template == "handgun");
        var manager = MakeController(d, ui);
        var input = new GameObject("InputHandler").AddComponent<OrvikInputHandler>();
        input.touchFactor = d.player.touchFactor;
        var finish = MakeFinish(d);
        var player = MakePlayer(d, finish);
        MakeArms(d, player, ui);
        var effects = new Effects(ZombieLook.BloodTemplate(), ZombieLook.ExplosionTemplate(BarrelRadius), ZombieLook.WreckTemplate());
        int seed = 0;
        foreach (var z in d.zombies) MakeZombie(z, null, seed++, effects);
        foreach (var b in d.barrels) MakeBarrel(b, effects);
        foreach (var p in d.pickups) MakePickup(p);
        manager.levelend_zombies = MakeHorde(d, effects);
    }

    static void MakeLightAndSky(ZombieLevel d)
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = GameMath.Euler(50, -30, 0);
        var light = sun.AddComponent<Light>();
        // A dark sky is a night street: the sun (the moon then) and the ambient light dim with it.
        float bright = GameMath.Clamp(0.3f + 1.4f * (0.3f * d.sky.r + 0.55f * d.sky.g + 0.15f * d.sky.b), 0.5f, 1f);
        light.color = Color.Lerp(new Color(0.65f, 0.7f, 1f), new Color(1f, 0.9f, 0.8f), bright * 2f - 1f);
        light.intensity = bright;
        light.ambientColor = new Color(0.55f * bright, 0.5f * bright, 0.6f * bright + 0.05f);
        var sky = new GameObject("Sky").AddComponent<Sky>();
        sky.dayTop = d.sky;
        sky.dayHorizon = Color.Lerp(d.sky, Color.white, 0.45f);
        var fog = new GameObject("Fog").AddComponent<Fog>();
        fog.color = sky.horizon;
        fog.startDistance = d.fog * 0.35f;
        fog.endDistance = d.fog;
    }

    static void MakeStreet(ZombieLevel d)
    {
        float from = -12f, to = d.length + 45f;
        float half = d.width / 2f;
        var ground = new GameObject("Ground") { tag = "Ground" };
        ground.transform.position = new Vector3(0, -0.5f, (from + to) / 2f);
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(d.width + 2 * SideDepth, 1f, to - from);
        // The walking body sets its own speed every step; rolling things carry their own drag.
        floor.friction = 0f;
        ground.AddComponent<NavigationArea>();
        ZombieLook.Part(ground.transform, PrimitiveType.Cube, "Asphalt", d.ground, Vector3.Zero, new Vector3(d.width + 2 * SideDepth, 1f, to - from));
        ZombieLook.Street(ground, d.width, from, to, d.ground);

        // Buildings line both sides, each a few units long so that the fronts read as a street. Fronts of the
        // same size share their window mesh.
        var windows = new Dictionary<Vector3, Mesh>();
        int seed = 0;
        foreach (float side in new[] { -1f, 1f })
            for (float z = from; z < to; z += 10f)
            {
                float len = MathF.Min(10f, to - z);
                var size = new Vector3(SideDepth, 6f + (seed * 37 % 5), len);
                MakeBlock(new BlockData { template = "building", position = new Vector3(side * (half + SideDepth / 2f), 0, z + len / 2f), size = size }, seed++, windows);
            }
        // Walls across the far end and behind the start, so that nothing walks out of the level.
        MakeBlock(new BlockData { template = "building", position = new Vector3(0, 0, to + 1f), size = new Vector3(d.width, 8f, 2f) }, seed++, windows);
        MakeBlock(new BlockData { template = "building", position = new Vector3(0, 0, from - 1f), size = new Vector3(d.width, 8f, 2f) }, seed++, windows);
        foreach (var b in d.blocks) MakeBlock(b, seed++, windows);

        var nav = new GameObject("NavigationSurface").AddComponent<NavigationSurface>();
        nav.center = new Vector3(0, 0, (from + to) / 2f);
        nav.size = new Vector3(d.width + 1f, 10f, to - from);
        nav.cellSize = 0.4f;
        nav.agentRadius = 0.4f;
    }

    /// <summary>A block stands on the ground: its position is the middle of its foot.</summary>
    static void MakeBlock(BlockData b, int seed, Dictionary<Vector3, Mesh> windows)
    {
        var g = new GameObject(b.template == "building" ? "Building" : Capitalised(b.template)) { tag = b.template == "car" ? "Metal" : "Untagged" };
        g.transform.position = b.position + new Vector3(0, b.size.Y / 2f, 0);
        if (b.yaw != 0f) g.transform.rotation = GameMath.Euler(0, b.yaw, 0);
        var box = g.AddComponent<BoxCollider>();
        box.size = b.size;
        // Without friction a body steered into a wall slides along it instead of sticking there.
        box.friction = 0f;
        g.AddComponent<NavigationArea>().kind = NavigationAreaKind.Obstacle;
        ZombieLook.Block(g, b.template, b.size, b.color, seed, windows);
    }

    static string Capitalised(string s) => char.ToUpperInvariant(s[0]) + s[1..];

    static OrvikGameManager MakeController(ZombieLevel d, ZombieInterface ui)
    {
        var g = new GameObject("GameManager");
        g.AddComponent<AudioSource>();
        var m = g.AddComponent<OrvikGameManager>();
        m.grenadeCount = d.grenades;
        m.collectWeaponSound = SoundBank.Coin;
        ui.Wire(m);
        return m;
    }

    static GameObject MakeFinish(ZombieLevel d)
    {
        var g = new GameObject("FinishLine") { tag = "Finish" };
        g.transform.position = new Vector3(0, 0, d.length);
        var box = g.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(d.width, 4f, 1f);
        box.center = new Vector3(0, 2f, 0);
        ZombieLook.FinishLine(g, d.width);
        return g;
    }

    static GameObject MakePlayer(ZombieLevel d, GameObject finish)
    {
        var g = new GameObject("Player") { tag = "Player", layer = ZombieLayers.Player };
        g.transform.position = new Vector3(d.startX, 1f, 0);
        var body = g.AddComponent<Rigidbody>();
        body.mass = 70f;
        body.freezeRotation = true;
        var capsule = g.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 2f;
        capsule.friction = 0f;
        g.AddComponent<AudioSource>();
        var p = g.AddComponent<OrvikZomebiePlayer>();
        p.health = d.player.health;
        p.finishLine = finish;

        var camera = g.CreateChild("Main Camera");
        camera.tag = "MainCamera";
        camera.transform.localPosition = Eye;
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 62f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = d.fog + 10f;
        cam.cullingMask = ~(1 << ZombieLayers.Weapon);
        camera.AddComponent<AudioListener>();
        p.mainCamera = camera.transform;

        var fps = g.AddComponent<OrvikFpsControllerLPFP>();
        fps.walkingSpeed = d.player.walkingSpeed;
        fps.walkingCamera = camera;
        fps.armPosition = Eye;
        fps.walkingSound = SoundBank.Click;
        return g;
    }

    static void MakeArms(ZombieLevel d, GameObject player, ZombieInterface ui)
    {
        int layer = ZombieLayers.Weapon;
        var arms = new GameObject("Arms") { layer = layer };
        arms.transform.position = player.transform.position + Eye;
        player.GetComponent<OrvikFpsControllerLPFP>()!.arms = arms.transform;
        player.GetComponent<OrvikZomebiePlayer>()!.arms = arms;

        var gunCamera = arms.CreateChild("GunCamera");
        var cam = gunCamera.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.02f;
        cam.farClipPlane = 5f;
        cam.depth = 1;
        cam.clearFlags = CameraClearFlags.Depth;
        cam.cullingMask = 1 << layer;

        bool handgun = d.weapon.template == "handgun";
        var weapon = arms.CreateChild("Weapon");
        weapon.transform.localPosition = handgun ? new Vector3(0.1f, -0.1f, 0.38f) : new Vector3(0.15f, -0.17f, 0.42f);
        weapon.AddComponent<Animator>().runtimeAnimatorController = handgun ? ZombieAnimators.Handgun : ZombieAnimators.Rifle;
        var model = weapon.CreateChild("Model").transform;
        model.localScale = new Vector3(handgun ? 0.55f : 0.7f);
        var (muzzle, port, magazine) = handgun ? ZombieLook.Handgun(model) : ZombieLook.Rifle(model);
        var throwHand = model.gameObject.CreateChild("ThrowHand");
        throwHand.transform.localPosition = new Vector3(-0.25f, 0.05f, 0.15f);
        ZombieLook.Part(throwHand.transform, PrimitiveType.Sphere, "Hand", ZombieLook.Skin, Vector3.Zero, new Vector3(0.09f));
        ZombieLook.Part(throwHand.transform, PrimitiveType.Sphere, "Grenade", new Color(0.28f, 0.42f, 0.2f), new Vector3(0, 0.06f, 0.02f), new Vector3(0.08f, 0.1f, 0.08f));
        throwHand.SetActive(false);
        var poser = weapon.AddComponent<WeaponPoser>();
        poser.weapon = weapon.GetComponent<Animator>();
        poser.model = model;
        poser.throwHand = throwHand;
        poser.body = player.GetComponent<Rigidbody>();

        var muzzleParticles = ZombieLook.MuzzleParticles(muzzle, "MuzzleFlash", new Color(1f, 0.8f, 0.35f), handgun ? 0.07f : 0.1f, 0.05f);
        var sparks = ZombieLook.MuzzleParticles(muzzle, "Sparks", new Color(1f, 0.7f, 0.3f), 0.015f, 0.08f);
        var flashLight = ZombieLook.PointLight(muzzle, "MuzzleLight", new Color(1f, 0.75f, 0.4f), 7f, 1.1f);
        var shot = weapon.AddComponent<AudioSource>();
        var main = arms.AddComponent<AudioSource>();
        var templates = new WeaponTemplates
        {
            bulletTemplate = ZombieLook.BulletTemplate(ZombieLayers.Projectile, 45f / d.weapon.bulletSpeed),
            // Casings fly out beside the eye: they are drawn with the gun, not by the world camera at arm's length.
            casingTemplate = ZombieLook.CasingTemplate(layer),
            grenadeTemplate = ZombieLook.GrenadeTemplate(ZombieLayers.Projectile, 2.5f, 7f),
        };
        var grenadeSpawn = ZombieLook.Point(arms.transform, "GrenadeSpawn", new Vector3(-0.2f, 0f, 0.6f));
        grenadeSpawn.localRotation = GameMath.Euler(-25f, 0, 0);
        // Bullets leave from the gun's resting muzzle: the drawn kick and bob must not tip the aim.
        var bulletSpawn = ZombieLook.Point(weapon.transform, "BulletSpawn", muzzle.localPosition * model.localScale.X);
        var spawns = new WeaponSpawnpoints { bulletSpawnPoint = bulletSpawn, casingSpawnPoint = port, grenadeSpawnPoint = grenadeSpawn };
        var clips = new WeaponSoundClips { shootSound = SoundBank.Shot, reloadSoundOutOfAmmo = SoundBank.Click, reloadSoundAmmoLeft = SoundBank.Click };
        SetLayer(arms.transform, layer);

        if (handgun)
        {
            var h = weapon.AddComponent<HandgunScriptLPFP>();
            h.weaponName = d.weapon.name;
            h.ammo = d.weapon.ammo;
            h.aimAngle = d.weapon.aimAngle;
            h.bulletForce = d.weapon.bulletSpeed;
            h.autoReload = true;
            h.autoReloadDelay = d.weapon.autoReloadDelay;
            h.weaponSway = true;
            h.gunCamera = cam;
            h.defaultFov = cam.fieldOfView;
            h.aimFov = cam.fieldOfView * 0.75f;
            h.muzzleParticles = muzzleParticles;
            h.sparkParticles = sparks;
            h.muzzleflashLight = flashLight;
            h.mainAudioSource = main;
            h.shootAudioSource = shot;
            h.Templates = templates;
            h.Spawnpoints = spawns;
            h.SoundClips = clips;
            h.bulletInMagRenderer = magazine.GetComponent<MeshRenderer>();
            ui.Wire(h);
            // The handgun throws on its own key and never asks the controller for grenades: no button for it.
            ui.GrenadeButton.SetActive(false);
            return;
        }
        var gun = weapon.AddComponent<OrvikAutomaticGunScriptLPFP>();
        gun.weaponName = d.weapon.name;
        gun.fireRate = d.weapon.fireRate;
        gun.ammo = d.weapon.ammo;
        gun.aimAngle = d.weapon.aimAngle;
        gun.bulletForce = d.weapon.bulletSpeed;
        gun.autoReload = true;
        gun.autoReloadDelay = d.weapon.autoReloadDelay;
        gun.weaponSway = true;
        gun.gunCamera = cam;
        gun.randomMuzzleflash = false;
        gun.muzzleParticles = muzzleParticles;
        gun.sparkParticles = sparks;
        gun.muzzleflashLight = flashLight;
        gun.mainAudioSource = main;
        gun.shootAudioSource = shot;
        gun.Templates = templates;
        gun.Spawnpoints = spawns;
        gun.SoundClips = clips;
        gun.bulletInMagRenderer = magazine.GetComponent<MeshRenderer>();
        ui.Wire(gun);
    }

    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    static OrvikZombie MakeZombie(ZombieData z, Transform? parent, int seed, Effects effects)
    {
        var g = new GameObject("Zombie") { tag = "zombie" };
        if (parent != null) g.transform.SetParent(parent, false);
        g.transform.localPosition = z.position + new Vector3(0, ZombiePivot, 0);
        g.transform.rotation = GameMath.Euler(0, 180f, 0);
        var capsule = g.AddComponent<CapsuleCollider>();
        capsule.radius = z.template == "brute" ? 0.45f : 0.35f;
        capsule.height = z.template == "brute" ? 2.1f : 1.8f;
        g.AddComponent<Rigidbody>().isKinematic = true;
        g.AddComponent<Animator>().runtimeAnimatorController = ZombieAnimators.Zombie;
        var agent = g.AddComponent<NavigationAgent>();
        agent.speed = z.speed;
        agent.acceleration = 16f;
        agent.angularSpeed = 360f;
        agent.radius = 0.4f;
        agent.baseOffset = ZombiePivot;
        agent.stoppingDistance = 0f;
        agent.autoBraking = false;
        g.AddComponent<AudioSource>();
        var zombie = g.AddComponent<OrvikZombie>();
        zombie.runRange = z.runRange;
        zombie.attackRange = z.attackRange;
        zombie.runSpeed = z.speed;
        zombie.attack = z.attack;
        zombie.bloodEffect = effects.blood;
        zombie.bloodSound = SoundBank.Hit;
        ZombieLook.Zombie(g, z.template, ZombiePivot, seed);
        g.AddComponent<ZombieDetail>();
        return zombie;
    }

    static void MakeBarrel(Vector3 at, Effects effects)
    {
        // The pivot is the drum's middle: the blast's downward ray starts above the ground it marks.
        var g = new GameObject("ExplosiveBarrel") { tag = "ExplosiveBarrel" };
        g.transform.position = at + new Vector3(0, 0.55f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(0.8f, 1.1f, 0.8f);
        ZombieLook.Barrel(g);
        var b = g.AddComponent<ExplosiveBarrelScript>();
        b.explosionRadius = BarrelRadius;
        b.explosionTemplate = effects.blast;
        b.destroyedBarrelTemplate = effects.wreck;
    }

    static void MakePickup(Vector3 at)
    {
        var g = new GameObject("GrenadePickup");
        g.transform.position = at;
        var trigger = g.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1f;
        trigger.center = new Vector3(0, 1f, 0);
        g.AddComponent<Rigidbody>().isKinematic = true;
        ZombieLook.Pickup(g);
        g.AddComponent<OrvikWeaponCollectible>();
    }

    /// <summary>
    /// The horde waits, switched off, until the finish line moves it ahead of the player. Its zombies are made
    /// after the level has loaded, a few a frame (see <see cref="ZombieSession"/>): switched off, they take no
    /// part in play until then, and the frame that loads a level has enough to do.
    /// </summary>
    static GameObject? MakeHorde(ZombieLevel d, Effects effects)
    {
        if (d.horde.Count == 0) return null;
        var root = new GameObject("LevelEndZombies");
        root.SetActive(false);
        var horde = new Horde(root, d.horde, effects);
        if (ZombieSession.Current is { } session) session.MakeLater(horde);
        else horde.MakeAll();
        return root;
    }

    /// <summary>The zombies of a level's horde, made one by one under its switched-off root.</summary>
    internal sealed class Horde
    {
        readonly List<ZombieData> zombies;
        readonly Effects effects;
        int made;

        internal Horde(GameObject root, List<ZombieData> zombies, Effects effects)
        {
            Root = root;
            this.zombies = zombies;
            this.effects = effects;
        }

        public GameObject Root { get; }
        public bool Done => made == zombies.Count;

        public void MakeNext()
        {
            if (Done || !Root.IsAlive) return;
            MakeZombie(zombies[made], Root.transform, 7 + made, effects);
            made++;
        }

        public void MakeAll()
        {
            while (!Done && Root.IsAlive) MakeNext();
        }
    }
}
