namespace Plumtoe.Game.Services;

/// <summary>How the ad-mediation SDK is started.</summary>
public sealed record SdkConfiguration(string AdUnitId, bool AllowLegitimateInterest, string LogLevel, IReadOnlyList<MediatedNetwork> MediatedNetworks);
