namespace Velto.Engine;

/// <summary>How a game is set up: where progress lives and which seed the random draws start from.</summary>
public sealed record GameOptions(string DataPath, int Seed = 0);
