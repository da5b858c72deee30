/*
 * Holds the behaviour asked of an IServerStore as plain static methods, with no test attributes,
 * so that one body can run against several databases. Each check receives an open store, arranges
 * its own data through the interface and asserts on what the store returns. The checks reuse
 * names, paths and token bytes and expect them to be unused, so each needs a fresh, empty store.
 * The racing checks start their calls through Task.Run, so that they overlap even where a store
 * does its work synchronously.
 */
using Velto.Server.Storage;

namespace Velto.Server.Tests.Storage;

/// <summary>What every store must do, checked the same way against SQLite and PostgreSQL.</summary>
public static class StoreChecks
{
    public static async Task IdentityNames_AreUniqueWithoutCase(IServerStore store)
    {
        var id = await store.AddIdentityAsync("Ann", "hash", 1);

        Assert.NotNull(id);
        Assert.Null(await store.AddIdentityAsync("aNN", "other", 2));
        // A third spelling finds the account with the name and hash of the first call, which shows
        // that the refused "aNN" changed nothing.
        Assert.Equal(new IdentityAccount(id!.Value, "Ann", "hash"), await store.FindIdentityAsync("ann"));
        await store.SetPasswordHashAsync(id.Value, "rehashed");
        Assert.Equal("rehashed", (await store.GetIdentityAsync(id.Value))!.PasswordHash);
    }

    /// <summary>
    /// Names that differ only in case, in composed or decomposed accents, or in character width
    /// must lead to the same account, both when adding and when finding.
    /// </summary>
    public static async Task IdentityNames_AreOneAccountUnderOneNormalisedCaseFoldedKey(IServerStore store)
    {
        var id = await store.AddIdentityAsync("Émile", "hash", 1);

        Assert.NotNull(id);
        // Lower case beyond ASCII, the decomposed É, and full-width letters all name the same account.
        foreach (var other in new[] { "émile", "E\u0301MILE", "\uFF25\u0301MILE" })
        {
            Assert.Null(await store.AddIdentityAsync(other, "other", 2));
            Assert.Equal(id, (await store.FindIdentityAsync(other))?.Id);
        }
        // The accent itself still counts: without it the name is a different one, and nobody has
        // it.
        Assert.Null(await store.FindIdentityAsync("Emile"));
    }

    /// <summary>
    /// The four session tokens expire at 100, 200, 300 and 400. Adding [4] goes past the cap of
    /// three and ends [1]; forgetting at 250 removes [2], which expired at 200; [3] and [4] stay.
    /// Token [9], of the other kind, goes by its expiry at 100.
    /// </summary>
    public static async Task Tokens_PastASubjectsNewestFew_AreEnded_AndExpiredOnesForgotten(IServerStore store)
    {
        byte[][] tokens = [[1], [2], [3], [4]];
        for (var i = 0; i < tokens.Length; i++)
            await store.AddTokenAsync(tokens[i], TokenKind.Session, "p", expires: 100 * (i + 1), keepPerSubject: 3);
        await store.AddTokenAsync([9], TokenKind.IdentityAccess, "p", expires: 100, keepPerSubject: 3);

        await store.ForgetExpiredTokensAsync(now: 250);

        // Found at time 0, so only what was removed is missing: the oldest by the cap, the next by its expiry.
        var left = new List<string?>();
        foreach (var t in tokens) left.Add(await store.FindTokenAsync(t, TokenKind.Session, now: 0));
        Assert.Equal([null, null, "p", "p"], left);
        Assert.Null(await store.FindTokenAsync([9], TokenKind.IdentityAccess, now: 0));
    }

    /// <summary>
    /// At time 500 the live token has until 1000 and the old one ended at 10. A lookup needs the
    /// right bytes, the right kind and a time before expiry; taking a token needs the same and uses
    /// it up, so the second take returns false.
    /// </summary>
    public static async Task Tokens_AreFoundByKindUntilTheyExpire_AndTakenOnce(IServerStore store)
    {
        byte[] live = [1, 2, 3], old = [4, 5, 6];
        await store.AddTokenAsync(live, TokenKind.Session, "p1", expires: 1000, keepPerSubject: 5);
        await store.AddTokenAsync(old, TokenKind.Session, "p2", expires: 10, keepPerSubject: 5);

        Assert.Equal("p1", await store.FindTokenAsync(live, TokenKind.Session, now: 500));
        Assert.Null(await store.FindTokenAsync(live, TokenKind.IdentityAccess, now: 500));
        Assert.Null(await store.FindTokenAsync(old, TokenKind.Session, now: 500));
        Assert.True(await store.TakeTokenAsync(live, TokenKind.Session, now: 500));
        Assert.False(await store.TakeTokenAsync(live, TokenKind.Session, now: 500));
        Assert.False(await store.TakeTokenAsync(old, TokenKind.Session, now: 500));
    }

    public static async Task ConcurrentFirstLogins_MakeOneAccount(IServerStore store)
    {
        var identity = (await store.AddIdentityAsync("Bo", "hash", 1))!.Value;

        // Eight calls for one identity each propose a different id, ID0 to ID7. All must come back
        // with the same account id, and just one may report that it created the account.
        var logins = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() => store.FindOrCreatePlayerAsync(identity, true, "ID" + i, 5))));

        Assert.Single(logins.Select(l => l!.Account.Id).Distinct());
        Assert.Single(logins, l => l!.Created);
        // No identity has this number, so there is nothing to attach a player to and the result is
        // null.
        Assert.Null(await store.FindOrCreatePlayerAsync(identity + 1000, false, "none", 5));
    }

    public static async Task UserData_UpdatesLeaveOtherKeys_AndTheKeyLimitWritesNothing(IServerStore store)
    {
        var player = await Player(store, "Cy");
        await store.SetDisplayNameAsync(player, "Cy the Great");

        Assert.True(await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["room"] = "3", ["roomPosition"] = "17" }, 3));
        Assert.True(await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["room"] = "4" }, 3));
        // The player already has room and roomPosition; a and b would make four keys against a
        // limit of three. The whole update is refused, so room stays "4" and does not become "5".
        Assert.False(await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["room"] = "5", ["a"] = "1", ["b"] = "2" }, 3));

        Assert.Equal(new Dictionary<string, string> { ["room"] = "4", ["roomPosition"] = "17" }, await store.GetUserDataAsync(player));
        Assert.Equal("Cy the Great", (await store.GetPlayerAsync(player))!.DisplayName);
    }

    /// <summary>
    /// With v as the first version, the refused create leaves v, the one winning racer makes it v +
    /// 1, and the write with neither an expected version nor createOnly makes it v + 2. The final
    /// version therefore also proves that the losers wrote nothing.
    /// </summary>
    public static async Task Documents_KeepVersions_AndOneOfTwoRacingWritersWins(IServerStore store)
    {
        var first = await store.PutDocumentAsync("/d", "a", null, createOnly: true);
        var again = await store.PutDocumentAsync("/d", "b", null, createOnly: true);
        var racing = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => Task.Run(() => store.PutDocumentAsync("/d", "w" + i, first.Version, false))));
        var blind = await store.PutDocumentAsync("/d", "c", null, false);

        Assert.Equal((DocumentWriteResult.Written, true), (first.Result, first.Created));
        Assert.Equal(DocumentWriteResult.Exists, again.Result);
        Assert.Single(racing, w => w.Result == DocumentWriteResult.Written);
        // An expected version for a document that does not exist counts as stale; the document is
        // not created.
        Assert.Equal(DocumentWriteResult.Stale, (await store.PutDocumentAsync("/gone", "x", 1, false)).Result);
        Assert.Equal(new StoredDocument("c", first.Version + 2), await store.GetDocumentAsync("/d"));
        Assert.Equal((DocumentWriteResult.Written, false), (blind.Result, blind.Created));
    }

    public static async Task Seats_OneTakerPerVersion_WithTheirUserData_AndOneSeatAPlayer(IServerStore store)
    {
        var room = await store.PutDocumentAsync("/r", "0", null, createOnly: true);
        var players = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => Player(store, "S" + i)));

        var racing = await Task.WhenAll(players.Select(p => Task.Run(() => store.PutRoomTakingSeatAsync("/r", "1", room.Version, p, new ClanSeat(1, 1)))));
        var winner = players[Array.FindIndex(racing, w => w.Result == DocumentWriteResult.Written)];
        // This write names the current version, so it can be refused only because the winner
        // already sits in seat (1, 1).
        var again = await store.PutRoomTakingSeatAsync("/r", "2", room.Version + 1, winner, new ClanSeat(1, 2));

        Assert.Single(racing, w => w.Result == DocumentWriteResult.Written);
        Assert.Equal(DocumentWriteResult.SeatHeld, again.Result);
        Assert.Equal(new StoredDocument("1", room.Version + 1), await store.GetDocumentAsync("/r"));
        Assert.Equal(new ClanSeat(1, 1), await store.GetSeatAsync(winner));
        Assert.Equal(new Dictionary<string, string> { ["room"] = "1", ["roomPosition"] = "1" }, await store.GetUserDataAsync(winner));
        // The seat can't be recorded for a second player either, and the losers of the race are
        // left without one.
        Assert.False(await store.RecordSeatAsync(players.First(p => p != winner), new ClanSeat(1, 1)));
        Assert.All(players.Where(p => p != winner), p => Assert.Null(store.GetSeatAsync(p).Result));
    }

    /// <summary>
    /// Makes an identity and its player and returns the player's id. The name must be new to the
    /// store: AddIdentityAsync gives null for a taken one, and reading Value would then throw.
    /// </summary>
    private static async Task<string> Player(IServerStore store, string name) =>
        (await store.FindOrCreatePlayerAsync((await store.AddIdentityAsync(name, "hash", 1))!.Value, true, "P" + name, 1))!.Account.Id;
}
