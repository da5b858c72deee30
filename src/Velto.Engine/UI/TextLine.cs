namespace Velto.Engine.UI;

/// <summary>
/// One laid-out line: where it starts in the text, how many characters it has, how wide it is, and how far
/// in from the left it starts (a wrapped line's hanging indent).
/// </summary>
public readonly record struct TextLine(int Start, int Length, float Width, float Indent = 0f);
