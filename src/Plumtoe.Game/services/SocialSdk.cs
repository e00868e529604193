using Plumtoe.Engine;

namespace Plumtoe.Game.Services;

/// <summary>
/// Local stand-in for the social SDK: is-initialised, initialise with a completion callback (after a latency
/// from the build settings; the build setting socialSdkAvailable makes it fail) and app activation, each
/// recorded as a {"kind":"sdk","sdk":"social"} trace line.
/// </summary>
public sealed class SocialSdk
{
    readonly Engine.Engine engine;
    readonly ServiceHub hub;

    internal SocialSdk(Engine.Engine engine, ServiceHub hub)
    {
        this.engine = engine;
        this.hub = hub;
    }

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    public void Init(Action onInitComplete)
    {
        hub.EmitSdk("social", "init");
        bool ok = hub.Build.socialSdkAvailable;
        engine.Async.Run(() => ok, hub.Build.socialInitLatency, result =>
        {
            IsInitialized = result;
            hub.EmitSdk("social", "initialized", ("ok", result));
            onInitComplete();
        });
    }

    public void ActivateApp()
    {
        Activations++;
        hub.EmitSdk("social", "activateApp", ("count", Activations));
    }
}
