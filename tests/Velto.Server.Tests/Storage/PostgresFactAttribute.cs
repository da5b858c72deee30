namespace Velto.Server.Tests.Storage;

/// <summary>A test of the PostgreSQL store: skipped, saying why, on a machine without PostgreSQL.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresCluster.Unavailable is { } why) Skip = why;
    }
}
