namespace Velto.Game.Tests.online;

/// <summary>
/// The clan games' tests hash passwords and start whole servers; they run by themselves, after the rest,
/// so the load they make never shakes the timing of the match tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClanCollection
{
    public const string Name = "clan games";
}
