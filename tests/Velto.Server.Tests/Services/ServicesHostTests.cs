using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using Velto.Online.Http;
using Velto.Online.Identity;
using Velto.Server.Http;

namespace Velto.Server.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class ServicesHostTests
{
    [Fact]
    public void Settings_TakeEachServicesPortAndTheDataFolderFromTheCommandLine()
    {
        // The last option names a setting by its configuration path, section and then property,
        // beside the short options for ports and folder.
        var s = ServerHost.SettingsFrom(["--http-port", "6200", "--chat-port", "6201", "--data-dir", "/srv/velto", "--Identity:ProviderName", "ACME ID"]);

        Assert.Equal((6200, 6201, "/srv/velto", "ACME ID"), (s.Http!.Port, s.Chat!.Port, s.Storage.DataDir, s.Identity.ProviderName));
        Assert.Equal("127.0.0.1", s.Http.Address);
    }

    [Fact]
    public async Task Health_AnswersForEveryService()
    {
        using var f = new ServicesFixture();
        // A lone server's silo finishes starting beside its services; till then the cluster says "starting".
        await f.Host.Silo!.Ready;

        var answer = await f.Raw.GetAsync("health");
        var health = JsonSerializer.Deserialize<Dictionary<string, string>>(await answer.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(new Dictionary<string, string> { ["rooms"] = "up", ["http"] = "up", ["chat"] = "up", ["storage"] = "up", ["cluster"] = "up" }, health);
        Assert.True(File.Exists(Path.Combine(f.DataDir, "velto.db")));
    }

    [Fact]
    public void ListeningBeyondLoopback_WithoutACertificate_IsRefused_UnlessAllowed()
    {
        var data = Directory.CreateTempSubdirectory("velto-https-").FullName;
        // Port 0 lets the system pick a free port; the host must then report the real one, which
        // the last assertion checks.
        var open = ServerSettings.OnFreePorts(data) with { Http = new HttpSettings { Port = 0, Address = "0.0.0.0" } };

        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => ServerHost.Start(open));
            using var allowed = ServerHost.Start(open with { Http = open.Http! with { AllowPlainHttp = true } });

            Assert.Contains("without HTTPS", e.Message);
            Assert.NotEqual(0, allowed.HttpPort);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task WithACertificate_TheServiceAnswersOverHttps()
    {
        var data = Directory.CreateTempSubdirectory("velto-tls-").FullName;
        var pfx = Path.Combine(data, "server.pfx");
        // The key and certificate are needed only until the PFX file is written; the server loads
        // its copy from the path and password in its settings.
        using (var key = RSA.Create(2048))
        {
            var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            File.WriteAllBytes(pfx, cert.Export(X509ContentType.Pfx, "secret"));
        }
        try
        {
            using var host = ServerHost.Start(ServerSettings.OnFreePorts(data) with
            {
                Http = new HttpSettings { Port = 0, CertificatePath = pfx, CertificatePassword = "secret" },
            });
            // A self-signed certificate fails the normal chain check, so this client accepts any
            // certificate. The test is about HTTPS being served, not about trust.
            using var https = new HttpClient(new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, _, _, _) => true });

            var answer = await https.GetAsync($"https://127.0.0.1:{host.HttpPort}/health");

            Assert.True(host.Http!.IsHttps);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void AServerThatIsDownOrSilent_GivesAFailureAfterTheTimeout()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // The port has to be read between Start and Stop; outside them the listener reports the
        // port it was asked for, which is 0.
        var silentPort = ((IPEndPoint)silent.LocalEndpoint).Port;
        silent.Stop();
        // Nothing listens on the first port any more; the second accepts and never answers.
        using var mute = new TcpListener(IPAddress.Loopback, 0);
        // The system completes connections into this backlog although the test never accepts one,
        // so the client connects and then waits for a response until its timeout.
        mute.Start(100);
        var mutePort = ((IPEndPoint)mute.LocalEndpoint).Port;

        var down = Outcome(silentPort);
        var slow = Outcome(mutePort);

        // No HTTP response arrived, so the error carries status 0 instead of a status code.
        Assert.Equal(0, down.Status);
        Assert.Contains("Could not reach", down.Message);
        Assert.Contains("did not answer within 0.5 seconds", slow.Message);
    }

    /// <summary>
    /// Makes one Initialize call and polls until its failure callback has run. The client's limit
    /// is 500 ms, the "0.5 seconds" of the message; the 10 s deadline only keeps the test from
    /// hanging if no failure is ever reported.
    /// </summary>
    private static ServiceError Outcome(int port)
    {
        using var http = new HttpServiceConnection(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromMilliseconds(500));
        var identity = new IdentityClient(http);
        ServiceError? error = null;
        identity.Initialize(() => { }, e => error = e);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (error is null && DateTime.UtcNow < deadline)
        {
            http.Poll();
            Thread.Sleep(5);
        }
        return error ?? throw new TimeoutException("No failure came.");
    }
}
