using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;

namespace Velmarch.Game.Persistence.Cloud;

/// <summary>
/// The record as one file in a folder of a WebDAV server, reached with a user name and an app
/// password. An upload is PUT beside the record under a temporary name and then moved over it with
/// MOVE and Overwrite, so a cut connection never leaves half a record on the server.
/// </summary>
public sealed class WebDavCloudTarget : ICloudTarget, IDisposable
{
    /// <summary>How long the server may take to answer whether the folder is there.</summary>
    public static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(20);

    /// <summary>How long a whole upload or download may take: several worlds on a slow line.</summary>
    public static readonly TimeSpan TransferTimeout = TimeSpan.FromMinutes(10);

    private static readonly HttpMethod Propfind = new("PROPFIND");
    private static readonly HttpMethod Mkcol = new("MKCOL");
    private static readonly HttpMethod Move = new("MOVE");

    private readonly HttpClient client;
    private readonly AuthenticationHeaderValue authorization;

    /// <param name="folder">The server folder; check it with <see cref="CheckUrl"/> first.</param>
    /// <param name="handler">The connection handler; null for the platform's own.</param>
    public WebDavCloudTarget(Uri folder, string userName, string password, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(userName);
        ArgumentNullException.ThrowIfNull(password);
        if (CheckUrl(folder.OriginalString, out var checkedFolder) is { } problem)
        {
            throw new ArgumentException(problem, nameof(folder));
        }
        Folder = checkedFolder!;
        Record = new Uri(Folder, CloudRecordName.FileName);
        client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        // The time-outs are per operation (see below); the client's own would cut long uploads short.
        client.Timeout = Timeout.InfiniteTimeSpan;
        authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(userName + ":" + password)));
        UserName = userName;
    }

    public Uri Folder { get; }

    public Uri Record { get; }

    public string UserName { get; }

    public string Describe => UserName.Length == 0 ? Folder.ToString() : UserName + " @ " + Folder;

    /// <summary>
    /// Null when the address can be used, else why not. Only https is accepted, except for a server on
    /// this machine: a password sent over plain http to another host could be read on the way.
    /// </summary>
    public static string? CheckUrl(string text, out Uri? folder)
    {
        folder = null;
        if (!Uri.TryCreate((text ?? "").Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            return "the address must start with https://";
        }
        if (uri.UserInfo.Length > 0)
        {
            return "the address may not carry a user name or password; use the fields for them";
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            return "plain http is only allowed for a server on this computer; use https://";
        }
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            return "the address may not carry a query or a fragment";
        }
        // A folder address ends with a slash, so the record is found inside it and not beside it.
        folder = uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.GetLeftPart(UriPartial.Path) + "/");
        return null;
    }

    public async Task<CloudAnswer> OpenAsync(CancellationToken cancellationToken)
    {
        using var timeout = Limit(cancellationToken, OpenTimeout);
        try
        {
            using var probe = Request(Propfind, Folder);
            probe.Headers.Add("Depth", "0");
            using var answer = await client.SendAsync(probe, timeout.Token).ConfigureAwait(false);
            if (answer.StatusCode == HttpStatusCode.NotFound)
            {
                // A folder not made yet: the first upload makes it.
                using var make = Request(Mkcol, Folder);
                using var made = await client.SendAsync(make, timeout.Token).ConfigureAwait(false);
                return made.IsSuccessStatusCode ? CloudAnswer.Done : CloudAnswer.Failed(Status(made));
            }
            return answer.IsSuccessStatusCode ? CloudAnswer.Done : CloudAnswer.Failed(Status(answer));
        }
        catch (HttpRequestException ex) when (ex.HttpRequestError == HttpRequestError.SecureConnectionError)
        {
            // The server answered but could not prove who it is: that is no missing connection.
            return CloudAnswer.Failed("the server's certificate could not be trusted (" + ex.Message + ")");
        }
        catch (Exception ex) when (IsConnectionProblem(ex, cancellationToken))
        {
            return CloudAnswer.Unreachable(ConnectionMessage(ex, OpenTimeout));
        }
    }

    public async Task<CloudReadAnswer> ReadAsync(CancellationToken cancellationToken)
    {
        using var timeout = Limit(cancellationToken, TransferTimeout);
        try
        {
            using var get = Request(HttpMethod.Get, Record);
            using var answer = await client.SendAsync(get, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (answer.StatusCode == HttpStatusCode.NotFound)
            {
                return new CloudReadAnswer(CloudAnswer.Done, null, null);
            }
            if (!answer.IsSuccessStatusCode)
            {
                return new CloudReadAnswer(CloudAnswer.Failed(Status(answer)), null, null);
            }
            if (answer.Content.Headers.ContentLength is > CloudRecordName.MaxBytes)
            {
                return new CloudReadAnswer(CloudAnswer.Failed(TooLarge(answer.Content.Headers.ContentLength.Value)), null, null);
            }
            var bytes = await ReadLimited(answer.Content, timeout.Token).ConfigureAwait(false);
            if (bytes is null)
            {
                return new CloudReadAnswer(CloudAnswer.Failed(TooLarge(CloudRecordName.MaxBytes + 1)), null, null);
            }
            if (answer.Content.Headers.ContentLength is { } length && length != bytes.LongLength)
            {
                return new CloudReadAnswer(CloudAnswer.Failed("the connection ended before the whole record arrived"), null, null);
            }
            return new CloudReadAnswer(CloudAnswer.Done, bytes, answer.Content.Headers.LastModified);
        }
        catch (Exception ex) when (IsConnectionProblem(ex, cancellationToken))
        {
            return new CloudReadAnswer(CloudAnswer.Failed(ConnectionMessage(ex, TransferTimeout)), null, null);
        }
    }

    public async Task<CloudAnswer> WriteAsync(byte[] bytes, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var timeout = Limit(cancellationToken, TransferTimeout);
        var temporary = new Uri(Folder, "." + CloudRecordName.FileName + "." + RandomNumberGenerator.GetHexString(12, lowercase: true) + ".part");
        var placed = false;
        try
        {
            using (var put = Request(HttpMethod.Put, temporary))
            {
                put.Content = new ByteArrayContent(bytes);
                put.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using var answer = await client.SendAsync(put, timeout.Token).ConfigureAwait(false);
                if (!answer.IsSuccessStatusCode)
                {
                    return CloudAnswer.Failed(Status(answer));
                }
            }
            placed = true;
            using (var move = Request(Move, temporary))
            {
                move.Headers.Add("Destination", Record.AbsoluteUri);
                move.Headers.Add("Overwrite", "T");
                using var answer = await client.SendAsync(move, timeout.Token).ConfigureAwait(false);
                if (!answer.IsSuccessStatusCode)
                {
                    return CloudAnswer.Failed(Status(answer));
                }
            }
            placed = false;
            return CloudAnswer.Done;
        }
        catch (Exception ex) when (IsConnectionProblem(ex, cancellationToken))
        {
            return CloudAnswer.Failed(ConnectionMessage(ex, TransferTimeout));
        }
        finally
        {
            if (placed)
            {
                await TryDelete(temporary).ConfigureAwait(false);
            }
        }
    }

    public void Dispose() => client.Dispose();

    private HttpRequestMessage Request(HttpMethod method, Uri uri)
    {
        var request = new HttpRequestMessage(method, uri);
        request.Headers.Authorization = authorization;
        return request;
    }

    private async Task TryDelete(Uri uri)
    {
        try
        {
            using var timeout = new CancellationTokenSource(OpenTimeout);
            using var delete = Request(HttpMethod.Delete, uri);
            using var _ = await client.SendAsync(delete, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
        {
            // The record itself is untouched; a stray temporary file is only clutter.
        }
    }

    private static CancellationTokenSource Limit(CancellationToken outer, TimeSpan limit)
    {
        var source = CancellationTokenSource.CreateLinkedTokenSource(outer);
        source.CancelAfter(limit);
        return source;
    }

    private static async Task<byte[]?> ReadLimited(HttpContent content, CancellationToken cancellationToken)
    {
        await using var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > CloudRecordName.MaxBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>A time-out, a refused or dropped connection: not the player cancelling.</summary>
    private static bool IsConnectionProblem(Exception ex, CancellationToken outer) =>
        ex is HttpRequestException or IOException || (ex is OperationCanceledException && !outer.IsCancellationRequested);

    private static string ConnectionMessage(Exception ex, TimeSpan limit) =>
        ex is OperationCanceledException
            ? "the server did not answer within " + limit.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " seconds"
            : ex.Message;

    private static string Status(HttpResponseMessage answer)
    {
        var code = (int)answer.StatusCode;
        var words = answer.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden
            ? "the server refused the user name or app password"
            : "the server answered " + (answer.ReasonPhrase ?? "");
        return words.TrimEnd() + " (HTTP " + code.ToString(CultureInfo.InvariantCulture) + ")";
    }

    private static string TooLarge(long bytes) => $"the record is {SaveFiles.Megabytes(bytes)} MB, too large to be a backup";
}
