namespace Plumtoe.Game.Services;

/// <summary>
/// Local stand-in for the install-attribution SDK: the instance look-up by API key and connect, each
/// recorded as a {"kind":"sdk","sdk":"attribution"} trace line. The key is a secret of the build, so the
/// trace shows only its last four characters.
/// </summary>
public sealed class AttributionSdk
{
    readonly ServiceHub hub;
    readonly Dictionary<string, Instance> instances = new(StringComparer.Ordinal);

    internal AttributionSdk(ServiceHub hub) { this.hub = hub; }

    /// <summary>Connects made so far, over all instances.</summary>
    public int Connects { get; private set; }

    public Instance getInstance(string apiKey)
    {
        if (!instances.TryGetValue(apiKey, out var i))
        {
            instances[apiKey] = i = new Instance(this, apiKey);
            hub.EmitSdk("attribution", "getInstance", ("apiKey", Mask(apiKey)));
        }
        return i;
    }

    public static string Mask(string secret) => secret.Length <= 4 ? new string('*', secret.Length) : new string('*', secret.Length - 4) + secret[^4..];

    /// <summary>The SDK's instance for one API key.</summary>
    public sealed class Instance(AttributionSdk sdk, string apiKey)
    {
        /// <summary>Reports an app open to the attribution service.</summary>
        public void Connect()
        {
            sdk.Connects++;
            sdk.hub.EmitSdk("attribution", "connect", ("apiKey", Mask(apiKey)), ("count", sdk.Connects));
        }
    }
}
