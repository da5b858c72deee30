/*
 * Runs the shared StoreChecks against a SQLite store and a PostgreSQL store, then adds what
 * concerns one database only: reopening a SQLite folder, and a whole server running on PostgreSQL.
 * xUnit makes a new instance of the class for each test, so the constructors give each test its
 * own empty database and Dispose closes it. The PostgreSQL tests use PostgresFact and are skipped
 * where no server binaries are found. A check added to StoreChecks runs only once it has a
 * forwarding method in both store classes.
 */
using Velto.Server.Storage;
using Velto.Server.Tests.Services;

namespace Velto.Server.Tests.Storage;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class SqliteStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velto-store-").FullName;
    private readonly SqliteStore _store;

    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists by the time the
    /// store opens in it.
    /// </summary>
    public SqliteStoreTests() => _store = SqliteStore.Open(_dir);

    public void Dispose()
    {
        // The store is closed first, so that it no longer uses the files when the folder is
        // deleted.
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact] public Task IdentityNames_AreUniqueWithoutCase() => StoreChecks.IdentityNames_AreUniqueWithoutCase(_store);
    [Fact] public Task IdentityNames_AreOneAccountUnderOneNormalisedCaseFoldedKey() => StoreChecks.IdentityNames_AreOneAccountUnderOneNormalisedCaseFoldedKey(_store);
    [Fact] public Task Tokens_AreFoundByKindUntilTheyExpire_AndTakenOnce() => StoreChecks.Tokens_AreFoundByKindUntilTheyExpire_AndTakenOnce(_store);
    [Fact] public Task Tokens_PastASubjectsNewestFew_AreEnded_AndExpiredOnesForgotten() => StoreChecks.Tokens_PastASubjectsNewestFew_AreEnded_AndExpiredOnesForgotten(_store);
    [Fact] public Task ConcurrentFirstLogins_MakeOneAccount() => StoreChecks.ConcurrentFirstLogins_MakeOneAccount(_store);
    [Fact] public Task UserData_UpdatesLeaveOtherKeys_AndTheKeyLimitWritesNothing() => StoreChecks.UserData_UpdatesLeaveOtherKeys_AndTheKeyLimitWritesNothing(_store);
    [Fact] public Task Documents_KeepVersions_AndOneOfTwoRacingWritersWins() => StoreChecks.Documents_KeepVersions_AndOneOfTwoRacingWritersWins(_store);
    [Fact] public Task Seats_OneTakerPerVersion_WithTheirUserData_AndOneSeatAPlayer() => StoreChecks.Seats_OneTakerPerVersion_WithTheirUserData_AndOneSeatAPlayer(_store);

    /// <summary>
    /// The second store opens the same folder while the first is still open, so opening must accept
    /// an existing schema and see data already written. Finding "dee" for the added "Dee" shows
    /// that the name key survived as well.
    /// </summary>
    [Fact]
    public void ReopeningTheDatabase_KeepsItsDataAndSchema()
    {
        _store.AddIdentityAsync("Dee", "hash", 1).GetAwaiter().GetResult();

        using var again = SqliteStore.Open(_dir);

        Assert.NotNull(again.FindIdentityAsync("dee").GetAwaiter().GetResult());
    }
}

[Collection(ServicesCollection.Name)]
public sealed class PostgresStoreTests : IDisposable
{
    /// <summary>
    /// Null where PostgreSQL is not installed.
    /// </summary>
    private readonly PostgresStore? _store;

    /// <summary>
    /// Asks Unavailable first, because reading Instance starts the shared cluster, or throws where
    /// there is none. The first test to get here pays for that start; later ones only create
    /// another database in it.
    /// </summary>
    public PostgresStoreTests()
    {
        if (PostgresCluster.Unavailable is null) _store = PostgresStore.Open(PostgresCluster.Instance.NewDatabase());
    }

    /// <summary>
    /// The constructor and PostgresFact test the same condition, so a test that is not skipped has
    /// a store here.
    /// </summary>
    private PostgresStore Store => _store!;

    public void Dispose() => _store?.Dispose();

    [PostgresFact] public Task IdentityNames_AreUniqueWithoutCase() => StoreChecks.IdentityNames_AreUniqueWithoutCase(Store);
    [PostgresFact] public Task IdentityNames_AreOneAccountUnderOneNormalisedCaseFoldedKey() => StoreChecks.IdentityNames_AreOneAccountUnderOneNormalisedCaseFoldedKey(Store);
    [PostgresFact] public Task Tokens_AreFoundByKindUntilTheyExpire_AndTakenOnce() => StoreChecks.Tokens_AreFoundByKindUntilTheyExpire_AndTakenOnce(Store);
    [PostgresFact] public Task Tokens_PastASubjectsNewestFew_AreEnded_AndExpiredOnesForgotten() => StoreChecks.Tokens_PastASubjectsNewestFew_AreEnded_AndExpiredOnesForgotten(Store);
    [PostgresFact] public Task ConcurrentFirstLogins_MakeOneAccount() => StoreChecks.ConcurrentFirstLogins_MakeOneAccount(Store);
    [PostgresFact] public Task UserData_UpdatesLeaveOtherKeys_AndTheKeyLimitWritesNothing() => StoreChecks.UserData_UpdatesLeaveOtherKeys_AndTheKeyLimitWritesNothing(Store);
    [PostgresFact] public Task Documents_KeepVersions_AndOneOfTwoRacingWritersWins() => StoreChecks.Documents_KeepVersions_AndOneOfTwoRacingWritersWins(Store);
    [PostgresFact] public Task Seats_OneTakerPerVersion_WithTheirUserData_AndOneSeatAPlayer() => StoreChecks.Seats_OneTakerPerVersion_WithTheirUserData_AndOneSeatAPlayer(Store);
}

[Collection(ServicesCollection.Name)]
public sealed class PostgresServicesTests
{
    [PostgresFact]
    public void TheServer_RunsOnPostgreSQL_SeedingTheDirectoryAndKeepingUserData()
    {
        // Storage is replaced as a whole, not adjusted with a nested "with" as elsewhere, so no
        // data folder set by the fixture is carried over; the last assertion relies on that.
        using var f = new Services.ServicesFixture(s => s with
        {
            Storage = new StorageSettings { Provider = "postgres", ConnectionString = PostgresCluster.Instance.NewDatabase() },
        });
        var d = f.Player("pg");

        // The success callback of UpdateUserData carries no value, so true is handed on to give Ok
        // a result.
        f.Ok<bool>((ok, fail) => d.Backend.UpdateUserData(new Dictionary<string, string> { ["level"] = "1" }, () => ok(true), fail));

        Assert.Equal("1", f.Ok<IReadOnlyDictionary<string, string>>((ok, fail) => d.Backend.GetUserData(null, ok, fail))["level"]);
        // The test never writes this document; finding it with a room count of zero shows that the
        // server put it there itself.
        Assert.Contains("\"roomcount\":0", f.Ok<Velto.Online.Documents.DocumentRecord>((ok, fail) => d.Documents.Get("/roomdata/1.json", ok, fail)).Json);
        Assert.Null(f.Host.DataDir);
    }
}
