/*
 * Runs rclone as a child process that serves a temporary folder over WebDAV, for tests that need a
 * live server. The constructor makes the folder, picks a port and calls Start, which returns only
 * once a TCP connection to that port succeeds. Root and Port stay fixed for the life of the
 * object, so Kill followed by Start brings back the same address with the same content. The config
 * and certificate files lie beside Root, outside what is served, and Dispose removes them along
 * with the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Velmarch.Game.Tests.Persistence.Cloud;

/// <summary>
/// A real WebDAV server on 127.0.0.1: <c>rclone serve webdav</c> over a temporary folder, with a user
/// and a password. It can be killed (as a server that goes away) and started again on the same folder.
/// </summary>
public sealed class WebDavServer : IDisposable
{
    public const string User = "player";
    public const string Password = "app-pass-7Q2x";

    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(15);
    /// <summary>
    /// Null whenever no server is held, that is before the first Start and after Kill.
    /// </summary>
    private Process? process;

    private readonly bool secure;

    /// <param name="secure">Serve https with a certificate made here, which nothing trusts.</param>
    public WebDavServer(bool secure = false)
    {
        this.secure = secure;
        Root = Path.Combine(Path.GetTempPath(), "velmarch-dav-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Port = FreePort();
        Start();
    }

    /// <summary>The folder the server serves.</summary>
    public string Root { get; }

    public int Port { get; }

    /// <summary>The folder of the backups on the server; it does not exist until the first open makes it.</summary>
    public string Url => $"{(secure ? "https" : "http")}://127.0.0.1:{Port}/velmarch/";

    public string RecordPath => Path.Combine(Root, "velmarch", "Velmarch2SaveGameData.json");

    /// <summary>
    /// Port 0 makes the system choose an unused port; the listener has to be stopped before rclone
    /// can bind that port itself.
    /// </summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Start()
    {
        var config = Path.Combine(Root, "..", Path.GetFileName(Root) + ".conf");
        // An empty config of its own keeps rclone from reading the settings of whoever runs the
        // tests.
        File.WriteAllText(config, "");
        var info = new ProcessStartInfo("rclone")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "serve", "webdav", Root, "--addr", $"127.0.0.1:{Port}", "--user", User, "--pass", Password, "--config", config })
        {
            info.ArgumentList.Add(argument);
        }
        if (secure)
        {
            var (cert, key) = WriteCertificate(config);
            info.ArgumentList.Add("--cert");
            info.ArgumentList.Add(cert);
            info.ArgumentList.Add("--key");
            info.ArgumentList.Add(key);
        }
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("rclone did not start");
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("These tests need rclone on the PATH (bash .ci/run installs it).", ex);
        }
        // Both streams are redirected, so they must be drained even though the text is dropped; a
        // full pipe would block rclone in the middle of a write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Tries to connect about every 50 ms for up to 15 seconds. The exit check comes before
        // each try, so a server that dies early is reported with its exit code instead of as a
        // timeout.
        var until = DateTime.UtcNow + StartLimit;
        while (DateTime.UtcNow < until)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"rclone ended with code {process.ExitCode} before it served");
            }
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException("rclone did not start serving within " + StartLimit);
    }

    private static (string Cert, string Key) WriteCertificate(string beside)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The address goes in as a subject alternative name because clients match an IP host
        // against that entry; trust is then the only thing the certificate lacks.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var certPath = beside + ".crt";
        var keyPath = beside + ".key";
        File.WriteAllText(certPath, certificate.ExportCertificatePem());
        File.WriteAllText(keyPath, key.ExportRSAPrivateKeyPem());
        return (certPath, keyPath);
    }

    /// <summary>Ends the server at once, as a machine that loses power.</summary>
    public void Kill()
    {
        if (process is { HasExited: false })
        {
            process.Kill(entireProcessTree: true);
            // Waits up to five seconds for the process to end, since a Start that follows needs
            // the same port.
            process.WaitForExit(5000);
        }
        process?.Dispose();
        process = null;
    }

    public void Dispose()
    {
        // The server goes first so that it no longer holds or writes files in the folder being
        // deleted.
        Kill();
        try
        {
            Directory.Delete(Root, recursive: true);
            // The ".." is resolved as text, so this path still works with Root already gone.
            // File.Delete ignores a missing file, which covers the certificate pair when the
            // server ran over plain http.
            var config = Path.Combine(Root, "..", Path.GetFileName(Root) + ".conf");
            File.Delete(config);
            File.Delete(config + ".crt");
            File.Delete(config + ".key");
        }
        catch (IOException)
        {
        }
    }
}
