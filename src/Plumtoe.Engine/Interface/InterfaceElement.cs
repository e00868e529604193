namespace Plumtoe.Engine;

/// <summary>One laid-out interface element in drawing order: its rectangle and the parts drawing and the pointer need.</summary>
public readonly record struct InterfaceElement(RectTransform rect, Graphic? graphic, Selectable? selectable);
