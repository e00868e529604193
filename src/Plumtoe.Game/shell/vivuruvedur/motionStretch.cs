namespace Plumtoe.Game.vivuruvedur;

/// <summary>Redadev Iduz's own copy of the stretch effect; it behaves as the shell's.</summary>
public sealed class motionStretch : Shell.motionStretch;
