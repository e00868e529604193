namespace Plumtoe.Engine;

/// <summary>Which way a filled image grows: from its left (or right) edge, or from its bottom (or top).</summary>
public enum FillMethod { Horizontal, Vertical }
