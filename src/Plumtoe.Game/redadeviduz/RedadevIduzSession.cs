using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>
/// The scene's manager and interface, kept per running engine rather than in static fields, so that engines
/// side by side (tests) never see each other's runs.
/// </summary>
public sealed class RedadevIduzSession : EngineSystem
{
    public OrvikGameManager? manager;
    public UIManager? ui;

    public static RedadevIduzSession? Current => Plumtoe.Engine.Engine.Current?.GetSystem<RedadevIduzSession>();
}
