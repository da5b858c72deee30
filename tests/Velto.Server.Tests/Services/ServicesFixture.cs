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
    public const string Password = ServiceClients.Password;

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
        var settings = ServerSettings.OnFreePorts(DataDir) with { Identity = AllFromOneAddress };
        Host = ServerHost.Start(adjust?.Invoke(settings) ?? settings, logs);
        BaseAddress = new Uri($"http://127.0.0.1:{Host.HttpPort}/");
        Raw = new HttpClient { BaseAddress = BaseAddress, Timeout = Pump.Deadline };
        Clients = new ServiceClients(BaseAddress, Host.ChatPort);
    }

    public string DataDir { get; }
    public ServerHost Host { get; }
    public Uri BaseAddress { get; }
    public ServiceClients Clients { get; }

    /// <summary>Plain HTTP, for what the game's clients never send.</summary>
    public HttpClient Raw { get; }

    public Device NewDevice() => Clients.NewDevice();

    /// <inheritdoc cref="ServiceClients.Player"/>
    public Device Player(string name) => Clients.Player(name);

    /// <summary>Writes a clan directory record as the operator does, past the players' rules.</summary>
    public void SetRecord(string path, string name, int count) =>
        Host.Store!.PutDocumentAsync(path, Velto.Server.Documents.ClanDirectoryRecords.Format(name, count), null, false).GetAwaiter().GetResult();

    /// <summary>Records a clan seat for the device's player as the operator does.</summary>
    public Device Seat(Device d, int room, int position)
    {
        Assert.True(Host.Store!.RecordSeatAsync(d.Backend.AccountId!, new Velto.Server.Storage.ClanSeat(room, position)).GetAwaiter().GetResult());
        return d;
    }

    public ChatClient NewChat() => Clients.NewChat();

    /// <inheritdoc cref="ServiceClients.ConnectedChat"/>
    public ChatClient ConnectedChat(Device d, string userId = "") => Clients.ConnectedChat(d, userId);

    /// <inheritdoc cref="ServiceClients.Ok"/>
    public T Ok<T>(Action<Action<T>, Action<ServiceError>> call) => Clients.Ok(call);

    /// <inheritdoc cref="ServiceClients.Answer"/>
    public (T? Value, ServiceError? Error) Answer<T>(Action<Action<T>, Action<ServiceError>> call) => Clients.Answer(call);

    /// <inheritdoc cref="ServiceClients.Fails"/>
    public ServiceError Fails<T>(Action<Action<T>, Action<ServiceError>> call) => Clients.Fails(call);

    public void PumpUntil(Func<bool> condition, string what) => Clients.PumpUntil(condition, what);

    /// <inheritdoc cref="ServiceClients.PumpFor"/>
    public void PumpFor(TimeSpan time) => Clients.PumpFor(time);

    public void Dispose()
    {
        Clients.Dispose();
        Raw.Dispose();
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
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
