namespace Velto.Engine;

/// <summary>
/// How a game is set up: where progress lives, which seed the random draws start from, and whether this
/// process takes the data folder for itself alone (the program does; tests that share a folder do not).
/// </summary>
public sealed record GameOptions(string DataPath, int Seed = 0, bool ExclusiveData = false);
