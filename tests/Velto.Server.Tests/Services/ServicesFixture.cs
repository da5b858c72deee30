using Velto.Online.Backend;
using Velto.Online.Chat;
using Velto.Online.Documents;
using Velto.Online.Http;
using Velto.Online.Identity;
using Velto.Server.Identity;

namespace Velto.Server.Tests.Services;

/// <summary>
/// A real server with every service on free loopback ports and its own data folder, and the devices
/// (the game's clients) of one test. Per-address throttles are loose unless a test gives its own settings.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public const string Password = "correct horse";
    private readonly List<Device> _devices = new();
    private readonly List<ChatClient> _chats = new();

    /// <summary>Identity limits for a test whose players all come from one address; the per-player ones stay as shipped.</summary>
    public static readonly IdentitySettings AllFromOneAddress = new()
    {
        AttemptBurstPerAddress = 1000,
        AttemptsPerAddressPerMinute = 1000,
        RegistrationBurstPerAddress = 1000,
        RegistrationsPerAddressPerHour = 60_000,
        BackendLoginBurstPerAddress = 1000,
        BackendLoginsPerAddressPerMinute = 1000,
    };

    public ServicesFixture(Func<ServerSettings, ServerSettings>? adjust = null, Microsoft.Extensions.Logging.ILoggerFactory? logs = null)
    {
        DataDir = Directory.CreateTempSubdirectory("velto-services-").FullName;
        var settings = ServerSettings.OnFreePorts(DataDir) with
        {
            Identity = AllFromOneAddress,
        };
        Host = ServerHost.Start(adjust?.Invoke(settings) ?? settings, logs);
        BaseAddress = new Uri($"http://127.0.0.1:{Host.HttpPort}/");
        Raw = new HttpClient { BaseAddress = BaseAddress, Timeout = Pump.Deadline };
    }

    public string DataDir { get; }
    public ServerHost Host { get; }
    public Uri BaseAddress { get; }

    /// <summary>Plain HTTP, for what the game's clients never send.</summary>
    public HttpClient Raw { get; }

    public Device NewDevice()
    {
        var device = new Device(new HttpServiceConnection(BaseAddress, TimeSpan.FromSeconds(5)));
        _devices.Add(device);
        return device;
    }

    /// <summary>A device whose player has registered, logged in to identity and back-end, and set a display name.</summary>
    public Device Player(string name)
    {
        var d = NewDevice();
        Ok<bool>((ok, fail) => d.Identity.Register(name, Password, () => ok(true), fail));
        Ok<AccessToken>((ok, fail) => d.Identity.LogIn(name, Password, ok, fail));
        Ok<BackendLogin>((ok, fail) => d.Backend.LoginWithAccessToken(d.Identity.CurrentAccessToken!.TokenString, true, ok, fail));
        Ok<string>((ok, fail) => d.Backend.UpdateDisplayName(name, ok, fail));
        return d;
    }

    public ChatClient NewChat()
    {
        var chat = new ChatClient(new ChatClientSettings("127.0.0.1", Host.ChatPort));
        _chats.Add(chat);
        return chat;
    }

    /// <summary>A chat connected for the device's player, with its ticket.</summary>
    public ChatClient ConnectedChat(Device d, string userId = "")
    {
        var ticket = Ok<string>((ok, fail) => d.Backend.GetChatTicket(ok, fail));
        var chat = NewChat();
        chat.Connect("velto", "1", userId, ticket);
        PumpUntil(() => chat.CanChat, "a chat client to connect");
        return chat;
    }

    /// <summary>Makes the call and pumps until it answers; the answer, or the test fails with the server's error.</summary>
    public T Ok<T>(Action<Action<T>, Action<ServiceError>> call)
    {
        var (value, error) = Answer(call);
        return error is null ? value! : throw new Xunit.Sdk.XunitException($"The request failed: {error}");
    }

    /// <summary>Makes the call and pumps until it answers; the failure, or the test fails when it succeeded.</summary>
    public ServiceError Fails<T>(Action<Action<T>, Action<ServiceError>> call)
    {
        var (value, error) = Answer(call);
        return error ?? throw new Xunit.Sdk.XunitException($"The request succeeded with {value}.");
    }

    public void PumpUntil(Func<bool> condition, string what) => Pump.Until(condition, what, PollAll);

    /// <summary>Polls every client for a while, for checking that something does not happen.</summary>
    public void PumpFor(TimeSpan time) => Pump.For(time, PollAll);

    public void Dispose()
    {
        foreach (var c in _chats) c.Dispose();
        foreach (var d in _devices) d.Http.Dispose();
        Raw.Dispose();
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Makes the call and pumps until it answers, with its value or its failure.</summary>
    public (T? Value, ServiceError? Error) Answer<T>(Action<Action<T>, Action<ServiceError>> call)
    {
        var done = false;
        T? value = default;
        ServiceError? error = null;
        call(v => (value, done) = (v, true), e => (error, done) = (e, true));
        PumpUntil(() => done, "an answer");
        return (value, error);
    }

    private void PollAll()
    {
        foreach (var d in _devices) d.Http.Poll();
        foreach (var c in _chats) c.Service();
    }

    /// <summary>One game's clients: a connection shared by identity, back-end and documents.</summary>
    public sealed class Device
    {
        public Device(HttpServiceConnection http)
        {
            Http = http;
            Identity = new IdentityClient(http);
            Backend = new BackendClient(http);
            Documents = new DocumentsClient(http, Backend);
        }

        public HttpServiceConnection Http { get; }
        public IdentityClient Identity { get; }
        public BackendClient Backend { get; }
        public DocumentsClient Documents { get; }
    }
}
