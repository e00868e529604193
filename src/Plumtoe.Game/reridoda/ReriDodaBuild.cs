using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>The Reri Doda level scenes, DHLevel001 onwards.</summary>
public static class ReriDodaBuild
{
    public static IEnumerable<SceneDefinition> Scenes() => [];
}
