namespace Velto.Game.progress;

/// <summary>One file's whole new text in a change of the progress files; null text deletes the file.</summary>
public readonly record struct ProgressWrite(string Name, string? Text);
