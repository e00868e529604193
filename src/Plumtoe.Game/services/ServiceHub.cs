using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Services;

/// <summary>
/// The services of one running game: the build settings, the local SDK stand-ins and the class-wide state of
/// the service components (their cached instances, the ad times). Kept per engine, so runs side by side never
/// share it. Tests may replace <see cref="Build"/> before the services start.
/// </summary>
public sealed class ServiceHub : EngineSystem
{
    BuildSettings? build;
    RemoteConfigSdk? remoteConfig;
    AnalyticsSdk? analytics;
    AdMediationSdk? ads;
    AttributionSdk? attribution;
    SocialSdk? social;

    /// <summary>The hub of the engine running on this thread.</summary>
    public static ServiceHub Current => (global::Plumtoe.Engine.Engine.Current ?? throw new InvalidOperationException("no running engine")).GetSystem<ServiceHub>();

    public BuildSettings Build
    {
        get => build ??= BuildSettings.LoadShipped();
        set => build = value;
    }

    public RemoteConfigSdk RemoteConfig => remoteConfig ??= new RemoteConfigSdk(Engine, this);
    public AnalyticsSdk Analytics => analytics ??= new AnalyticsSdk(Engine);
    public AdMediationSdk Ads => ads ??= new AdMediationSdk(Engine, this);
    public AttributionSdk Attribution => attribution ??= new AttributionSdk(this);
    public SocialSdk Social => social ??= new SocialSdk(Engine, this);

    // Class-wide state of the service components, one set per running game.
    internal FirebaseStat? firebaseStat;
    internal AdsManager? adsManager;
    internal long sessionStartTime;
    internal long lastInterShowTime;

    // ----- haptics: a pulse is a short screen shake of matching strength -----
    float shakeStrength, shakeLeft, shakeLength;

    /// <summary>How far the picture is pushed this frame by a haptic pulse, in canvas units (zero when still).</summary>
    public Vector2 ScreenShake { get; private set; }

    internal void Pulse(string type, float strength, float seconds)
    {
        Engine.Trace.Emit("haptic", ("type", type), ("strength", strength));
        if (strength < shakeStrength && shakeLeft > 0f) return;
        shakeStrength = strength;
        shakeLeft = shakeLength = seconds;
    }

    // The camera nudge of last frame's shake, taken back unless something has moved the camera since.
    Camera? shakenCamera;
    Vector3 unshakenPosition, shakenPosition;
    /// <summary>World units the camera moves per canvas unit of shake.</summary>
    const float ShakeWorldScale = 0.01f;

    /// <summary>After the engine's simulation systems; the shake goes on after every camera rig has placed the camera.</summary>
    protected override int Order => 900;

    // Last frame's nudge is taken back before any hook reads or moves the camera.
    protected override void EarlyUpdate(float deltaTime)
    {
        if (shakenCamera == null) return;
        if (shakenCamera.IsAlive && shakenCamera.transform.position == shakenPosition) shakenCamera.transform.position = unshakenPosition;
        shakenCamera = null;
    }

    protected override void Update(float deltaTime)
    {
        ads?.Update(Engine.Clock.unscaledDeltaTime);
        if (shakeLeft <= 0f) { ScreenShake = Vector2.Zero; return; }
        shakeLeft = MathF.Max(0f, shakeLeft - Engine.Clock.unscaledDeltaTime);
        float fade = shakeLength > 0f ? shakeLeft / shakeLength : 0f;
        // A fixed wobble from the clock, not random draws, so that a pulse never shifts the game's dice.
        float t = Engine.Clock.unscaledTime * 60f;
        ScreenShake = new Vector2(MathF.Sin(t * 1.7f), MathF.Cos(t * 2.3f)) * (shakeStrength * fade);
        if (shakeLeft <= 0f) shakeStrength = 0f;
    }

    protected override void LateUpdate(float deltaTime)
    {
        if (ScreenShake == Vector2.Zero || Camera.main is not Camera cam) return;
        var t = cam.transform;
        unshakenPosition = t.position;
        shakenPosition = unshakenPosition + (t.right * ScreenShake.X + t.up * ScreenShake.Y) * ShakeWorldScale;
        t.position = shakenPosition;
        shakenCamera = cam;
    }

    /// <summary>Writes an SDK call to the trace as {"kind":"sdk","sdk":…,"call":…}.</summary>
    internal void EmitSdk(string sdk, string call, params ReadOnlySpan<(string key, object? value)> fields)
    {
        var trace = Engine.Trace;
        if (!trace.Enabled) return;
        var all = new (string, object?)[fields.Length + 2];
        all[0] = ("sdk", sdk);
        all[1] = ("call", call);
        fields.CopyTo(all.AsSpan(2));
        trace.Emit("sdk", all);
    }
}
