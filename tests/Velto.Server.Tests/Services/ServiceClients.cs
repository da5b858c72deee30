using Velto.Online.Backend;
using Velto.Online.Chat;
using Velto.Online.Documents;
using Velto.Online.Http;
using Velto.Online.Identity;

namespace Velto.Server.Tests.Services;

using Device = ServicesFixture.Device;

/// <summary>
/// The devices (the game's clients) of one test against one server's HTTP address and chat port; a test
/// may give the devices' HTTP a handler of its own (a front door to several nodes).
/// </summary>
public sealed class ServiceClients(Uri baseAddress, int chatPort, Func<HttpMessageHandler>? handler = null) : IDisposable
{
    public const string Password = "correct horse";
    private readonly List<Device> _devices = new();
    private readonly List<ChatClient> _chats = new();

    public Uri BaseAddress { get; } = baseAddress;

    public Device NewDevice()
    {
        var device = new Device(new HttpServiceConnection(BaseAddress, TimeSpan.FromSeconds(5), handler?.Invoke()));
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
        var chat = new ChatClient(new ChatClientSettings("127.0.0.1", chatPort));
        _chats.Add(chat);
        return chat;
    }

    /// <summary>A chat connected for the device's player, with its ticket.</summary>
    public ChatClient ConnectedChat(Device d, string userId = "")
    {
        var ticket = Ok<ChatTicket>((ok, fail) => d.Backend.GetChatTicket(ok, fail));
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

    public void PumpUntil(Func<bool> condition, string what) => Pump.Until(condition, what, Poll);

    /// <summary>Polls every client for a while, for checking that something does not happen.</summary>
    public void PumpFor(TimeSpan time) => Pump.For(time, Poll);

    /// <summary>Runs every client's queued answers and events.</summary>
    public void Poll()
    {
        foreach (var d in _devices) d.Http.Poll();
        foreach (var c in _chats) c.Service();
    }

    public void Dispose()
    {
        foreach (var c in _chats) c.Dispose();
        foreach (var d in _devices) d.Http.Dispose();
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
}
