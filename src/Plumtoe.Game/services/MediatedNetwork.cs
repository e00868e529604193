namespace Plumtoe.Game.Services;

/// <summary>One network of the mediation list, with its optional settings (for example its "appKey").</summary>
public sealed record MediatedNetwork(string name, IReadOnlyDictionary<string, string>? settings = null);
