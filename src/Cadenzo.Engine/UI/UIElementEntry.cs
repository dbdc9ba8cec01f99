namespace Cadenzo.Engine;

/// <summary>One graphic of a canvas as laid out for this pass: its clip, its group alpha and
/// whether pointers can hit it.</summary>
internal readonly record struct UIElementEntry(Graphic graphic, Rect? clip, float alpha, bool blocksRaycasts, bool visible);
