namespace Plumtoe.Engine;

/// <summary>A stretch of plain text with one look, as rich text marks it up.</summary>
public readonly record struct TextRun(int start, int length, Color color, float size, bool bold);
