namespace Plumtoe.Game.vivuruvedur;

/// <summary>Redadev Iduz's own copy of the image turner; it behaves as the common one.</summary>
public sealed class motionImageRotate : Common.motionImageRotate;
