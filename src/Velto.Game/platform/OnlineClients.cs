using Velto.Engine.Platform;
using Velto.Online.Backend;
using Velto.Online.Chat;
using Velto.Online.Documents;
using Velto.Online.Http;
using Velto.Online.Identity;
using Velto.Online.Rooms;

namespace Velto.Game.platform;

/// <summary>
/// The game's clients of the server's HTTP services and its chat, kept for the whole run. Their answers
/// are delivered once a frame by <see cref="IPolledService.Poll"/>. The first use of any of them starts
/// the server inside the game when its host is this machine and nothing answers there.
/// </summary>
public sealed class OnlineClients : IPolledService, IDisposable
{
    private readonly HttpServiceConnection _http;
    private readonly LocalRoomsHost _host;
    private readonly RoomsClientSettings _rooms;
    private readonly IdentityClient _identity;
    private readonly BackendClient _backend;
    private readonly DocumentsClient _documents;
    private bool _hostChecked;

    public OnlineClients(Engine.Game game, OnlineSettings settings, RoomsClientSettings rooms, Func<RoomsClientSettings, IDisposable>? hostLocally)
    {
        Settings = settings;
        _rooms = rooms;
        _host = new LocalRoomsHost(hostLocally, game.Log);
        _http = new HttpServiceConnection(settings.ServicesUrl, OnlineSettings.RequestTimeout);
        _identity = new IdentityClient(_http, new RememberedLogin(game.Data, game.Log));
        _backend = new BackendClient(_http);
        _documents = new DocumentsClient(_http, _backend, settings.DocumentsBasePath);
    }

    public OnlineSettings Settings { get; }

    /// <summary>The identity provider: log in, log out, the profile "me?fields=name".</summary>
    public IdentityClient Identity => Ready(_identity);

    /// <summary>The game back-end: login with the identity token, display name, account, user data, chat tickets.</summary>
    public BackendClient Backend => Ready(_backend);

    /// <summary>The connect tokens of the rooms connection, from the back-end: a guest's, or the logged-in player's.</summary>
    public IConnectTokenSource ConnectTokens => new ServiceTokens(() => Backend);

    /// <summary>The JSON document store of the clan directory.</summary>
    public DocumentsClient Documents => Ready(_documents);

    /// <summary>A chat connection to the server's chat; its owner calls its Service once a frame and disposes it.</summary>
    public ChatClient NewChat() => Ready(new ChatClient(new ChatClientSettings(Settings.ChatHost, Settings.ChatPort)));

    void IPolledService.Poll() => _http.Poll();

    public void Dispose()
    {
        _http.Dispose();
        _host.Dispose();
    }

    // Looked at once: a server that could not be started here is not tried again at every call.
    private T Ready<T>(T client)
    {
        if (!_hostChecked) _host.EnsureFor(_rooms);
        _hostChecked = true;
        return client;
    }
}
