namespace Plumtoe.Engine;

/// <summary>How a camera starts its picture: from the sky, a plain colour, over what is drawn (depth only), or as it is.</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }
