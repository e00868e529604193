namespace Plumtoe.Game.vivuruvedur;

/// <summary>Redadev Iduz's own copy of the stretch effect; it behaves as the common one.</summary>
public sealed class motionStretch : Common.motionStretch;
