namespace Plumtoe.Game.vivuruvedur;

/// <summary>Redadev Iduz's own copy of the image turner; it behaves as the shell's.</summary>
public sealed class motionImageRotate : Shell.motionImageRotate;
