/*
 * Runs an SMTP server inside the test process on a loopback port and keeps the mails it accepts,
 * so tests can compare envelope and content. The constructor picks a port, starts the server and
 * returns once a connection succeeds. During a session the library calls Login to check the
 * account and Store to keep the mail. Stop ends the server but leaves the stored mails readable;
 * Dispose also releases the certificate.
 */
using System.Buffers;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.ComponentModel;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace Velmarch.Tests.Mail;

/// <summary>
/// A real SMTP server on 127.0.0.1 for the report tests: STARTTLS with a certificate made here, login
/// required and never over plain text, and every accepted mail kept with its envelope.
/// </summary>
public sealed class TestSmtpServer : IDisposable
{
    public const string Account = "reports@velmarch.test";
    public const string Password = "mail-pass-4Kd9";

    /// <summary>
    /// Self-signed and new for each instance, so ordinary chain validation would reject it. Pin
    /// compares the certificate hash instead and ignores the reported policy errors.
    /// </summary>
    private readonly X509Certificate2 certificate = MakeCertificate();
    private readonly CancellationTokenSource stop = new();
    private readonly Store store = new();
    private SmtpServer.SmtpServer? server;
    private Task? running;

    public TestSmtpServer()
    {
        // Port 0 lets the system choose a free port. The listener is closed again so that the
        // server can bind the same number, and Port must be set before Start reads it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        Start();
    }

    public int Port { get; }

    public IReadOnlyList<Received> Messages => store.Messages;

    /// <summary>The client's certificate check: this server's certificate and no other.</summary>
    public bool Pin(object sender, X509Certificate? presented, X509Chain? chain, SslPolicyErrors errors) =>
        presented is not null && presented.GetCertHashString() == certificate.GetCertHashString();

    /// <summary>
    /// May be called twice, as when a test stops the server and Dispose follows: server is then
    /// null and the finished task is not waited for again.
    /// </summary>
    public void Stop()
    {
        server?.Shutdown();
        try
        {
            // Wait wraps a failure or cancellation of the server task in an AggregateException,
            // which is swallowed because shutting down is expected here.
            running?.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
        }
        server = null;
    }

    public void Dispose()
    {
        Stop();
        // Reaches a server that outlasted the ten-second wait. The token source and the
        // certificate are released only after this, since the server uses both.
        stop.Cancel();
        stop.Dispose();
        certificate.Dispose();
    }

    private void Start()
    {
        // IsSecure(false) means a connection begins in plain text; the certificate lets the client
        // upgrade it with STARTTLS, and a login is accepted only after that.
        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(builder => builder
                .Endpoint(new IPEndPoint(IPAddress.Loopback, Port))
                .IsSecure(false)
                .AuthenticationRequired(true)
                .AllowUnsecureAuthentication(false)
                .Certificate(certificate))
            .Build();
        var services = new ServiceProvider();
        services.Add(store);
        services.Add(new Login());
        server = new SmtpServer.SmtpServer(options, services);
        // The task runs as long as the server does, so it is kept for Stop and not awaited here.
        running = server.StartAsync(stop.Token);
        // Wait until it accepts connections.
        for (var i = 0; i < 200; i++)
        {
            // A refused connection means the server is not listening yet. With 200 tries and 25 ms
            // between them, it gets at least five seconds.
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(25);
            }
        }
        throw new TimeoutException("the test mail server did not start");
    }

    private static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        // Valid from a day ago until a day ahead, so a small clock difference does not matter.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Through PKCS #12 so the private key is usable by the TLS stack on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    /// <summary>One accepted mail: its envelope and its content.</summary>
    public sealed record Received(string EnvelopeFrom, IReadOnlyList<string> EnvelopeTo, MimeMessage Message);

    private sealed class Store : IMessageStore
    {
        private readonly List<Received> messages = new();
        /// <summary>
        /// Mails are saved on the server's threads while the test thread reads them, so both sides
        /// take this lock.
        /// </summary>
        private readonly Lock gate = new();

        public IReadOnlyList<Received> Messages
        {
            get
            {
                lock (gate)
                {
                    // Returns a copy, so a mail arriving later does not change a list the test is
                    // already checking.
                    return messages.ToArray();
                }
            }
        }

        public Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            // Load parses the whole mail before it returns, so the stream can be disposed while
            // the message lives on.
            using var stream = new MemoryStream(buffer.ToArray());
            var message = MimeMessage.Load(stream, cancellationToken);
            // The envelope gives user and host apart; "reports" and "velmarch.test" are joined
            // back into the form of Account.
            var to = transaction.To.Select(static m => m.User + "@" + m.Host).ToList();
            lock (gate)
            {
                messages.Add(new Received(transaction.From.User + "@" + transaction.From.Host, to, message));
            }
            // Ok is returned after the mail is in the list, so once a client hears of success the
            // test can already see it in Messages.
            return Task.FromResult(SmtpResponse.Ok);
        }
    }

    private sealed class Login : IUserAuthenticator
    {
        /// <summary>
        /// Both values must match exactly, including case; any other password, such as "guessed",
        /// is refused.
        /// </summary>
        public Task<bool> AuthenticateAsync(ISessionContext context, string user, string password, CancellationToken cancellationToken) =>
            Task.FromResult(user == Account && password == Password);
    }
}
