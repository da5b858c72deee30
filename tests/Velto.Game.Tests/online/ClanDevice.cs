using System.Diagnostics;
using Velto.Engine.Platform;
using Velto.Game.online;
using Velto.Online.Backend;
using Velto.Online.Chat;
using Velto.Online.Documents;
using Velto.Online.Http;
using Velto.Online.Identity;

namespace Velto.Game.Tests.online;

/// <summary>
/// A player's online clients without a game: its own HTTP connection, identity, back-end and document
/// store, and its clan directory look-up. Answers arrive only when the device is polled.
/// </summary>
public sealed class ClanDevice : IDisposable
{
    public const string Password = "correct horse";
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    private readonly List<(long Due, Action Act)> _later = new();
    private readonly List<ChatClient> _chats = new();

    public ClanDevice(Uri services)
    {
        Http = new HttpServiceConnection(services, TimeSpan.FromSeconds(10));
        Identity = new IdentityClient(Http);
        Backend = new BackendClient(Http);
        Documents = new DocumentsClient(Http, Backend);
        Directory = new ClanDirectory(Documents, Backend, Log)
        {
            ShowCount = c => Counts.Add(c),
            ShowMessage = m => Messages.Add(m),
            Later = (seconds, act) => _later.Add((Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency), act)),
        };
    }

    public HttpServiceConnection Http { get; }
    public IdentityClient Identity { get; }
    public BackendClient Backend { get; }
    public DocumentsClient Documents { get; }
    public ClanDirectory Directory { get; }
    public Log Log { get; } = new();
    public List<string> Counts { get; } = new();
    public List<string> Messages { get; } = new();

    /// <summary>Registers <paramref name="name"/> and logs in to identity and back-end.</summary>
    public ClanDevice Player(string name)
    {
        Ok<bool>((ok, fail) => Identity.Register(name, Password, () => ok(true), fail));
        Ok<AccessToken>((ok, fail) => Identity.LogIn(name, Password, ok, fail));
        Ok<BackendLogin>((ok, fail) => Backend.LoginWithAccessToken(Identity.CurrentAccessToken!.TokenString, true, ok, fail));
        return this;
    }

    /// <summary>Gives every device its account at once, as that many phones would.</summary>
    public static void Players(IReadOnlyList<ClanDevice> devices, Func<int, string> name)
    {
        var done = 0;
        void Next() => done++;
        void Fail(ServiceError e) => throw new Xunit.Sdk.XunitException("The request failed: " + e);
        for (var k = 0; k < devices.Count; k++) devices[k].Identity.Register(name(k), Password, Next, Fail);
        Until(devices, () => done == devices.Count);
        for (var k = 0; k < devices.Count; k++) devices[k].Identity.LogIn(name(k), Password, _ => Next(), Fail);
        Until(devices, () => done == 2 * devices.Count);
        foreach (var d in devices) d.Backend.LoginWithAccessToken(d.Identity.CurrentAccessToken!.TokenString, true, _ => Next(), Fail);
        Until(devices, () => done == 3 * devices.Count);
    }

    /// <summary>A chat connection of this player (with its ticket), subscribed to the channels.</summary>
    public ChatClient Chat(int port, params string[] channels)
    {
        var ticket = Ok<ChatTicket>((ok, fail) => Backend.GetChatTicket(ok, fail));
        var chat = new ChatClient(new ChatClientSettings("127.0.0.1", port));
        _chats.Add(chat);
        var subscribed = false;
        chat.Subscribed += _ => subscribed = true;
        chat.Connected += () => chat.Subscribe(channels);
        chat.Connect("velto", "1", "", ticket);
        Until(() => subscribed);
        return chat;
    }

    public IReadOnlyDictionary<string, string> UserData() =>
        Ok<IReadOnlyDictionary<string, string>>((ok, fail) => Backend.GetUserData(null, ok, fail));

    public DocumentRecord Get(string path) => Ok<DocumentRecord>((ok, fail) => Documents.Get(path, ok, fail));

    public roomdata Record(string path) => roomdata.FromJson(Get(path).Json)!;

    /// <summary>Runs a look-up to its end: the room it seated the player in, or null with its message.</summary>
    public int? LookUp()
    {
        int? room = null;
        var before = Messages.Count;
        Assert.True(Directory.LookUp(n => room = n));
        Until(() => room is not null || Messages.Count > before);
        return room;
    }

    /// <summary>Sends a request and polls until it answers; a failure fails the test.</summary>
    public T Ok<T>(Action<Action<T>, Action<ServiceError>> send)
    {
        var (done, value, error) = (false, default(T), (ServiceError?)null);
        send(v => (done, value) = (true, v), e => (done, error) = (true, e));
        Until(() => done);
        return error is null ? value! : throw new Xunit.Sdk.XunitException("The request failed: " + error);
    }

    public void Until(Func<bool> condition) => Until([this], condition);

    /// <summary>Polls every device until the condition holds.</summary>
    public static void Until(IReadOnlyList<ClanDevice> devices, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Deadline) throw new TimeoutException($"No answer in {Deadline.TotalSeconds} s.");
            foreach (var d in devices) d.Poll();
            Thread.Sleep(1);
        }
    }

    // Answers, then the pauses that have run out, as a game's frame would.
    private void Poll()
    {
        Http.Poll();
        foreach (var chat in _chats) chat.Service();
        var now = Stopwatch.GetTimestamp();
        var due = _later.Where(l => l.Due <= now).ToList();
        _later.RemoveAll(l => l.Due <= now);
        foreach (var (_, act) in due) act();
    }

    public void Dispose()
    {
        foreach (var chat in _chats) chat.Dispose();
        Http.Dispose();
    }
}
