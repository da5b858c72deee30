namespace Velto.Server.Tests.Services;

/// <summary>
/// The online services' tests hash passwords, start servers, processes and databases; they run by
/// themselves, after the rest, so the load they make never shakes the timing of the rooms tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServicesCollection
{
    public const string Name = "online services";
}
