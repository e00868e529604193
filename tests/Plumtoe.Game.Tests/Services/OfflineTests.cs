/*
 * Reads the references of the game and engine assemblies and fails if one names a System.Net
 * library. It looks at direct references, not at what those libraries reference in turn.
 */
using Plumtoe.Game.Services;

namespace Plumtoe.Game.Tests.Services;

public class OfflineTests
{
    [Fact]
    public void NeitherTheGameNorItsEngineCanOpenANetworkConnection()
    {
        var assemblies = new[] { typeof(FirebaseStat).Assembly, typeof(Engine.Engine).Assembly };
        var networking = assemblies.SelectMany(a => a.GetReferencedAssemblies())
            .Select(n => n.Name!)
            .Where(n => n.StartsWith("System.Net", StringComparison.Ordinal))
            .ToList();
        Assert.Empty(networking);
    }
}
