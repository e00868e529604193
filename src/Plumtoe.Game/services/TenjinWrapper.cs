/*
 * Connects to the attribution SDK at start and again on each resume, through the current hub's
 * instance for the build's API key.
 */
using Plumtoe.Engine;

namespace Plumtoe.Game.Services;

/// <summary>Reports app starts and resumes to the install-attribution service.</summary>
public sealed class TenjinWrapper : Component
{
    public override void Start() => TenjinConnect();

    public override void OnApplicationPause(bool paused)
    {
        if (!paused) TenjinConnect();
    }

    public void TenjinConnect()
    {
        var hub = ServiceHub.Current;
        hub.Attribution.getInstance(hub.Build.attributionApiKey).Connect();
    }
}
