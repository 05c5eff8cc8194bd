namespace Quillfen.Engine.Networking;

/// <summary>
/// One HTTP request: method, headers, an optional raw upload, a buffered or texture download and
/// a time-out. <see cref="SendWebRequest"/> hands it to the shared client without blocking; a
/// routine yields the returned operation and resumes on the main thread once it is done. Network
/// failures never throw: a request that got no response (refused, unresolved, broken connection,
/// time-out, unusable address) ends with <see cref="ResponseCode"/> 0 and an empty body.
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    /// <summary>The limit in seconds for a request whose <see cref="TimeoutSeconds"/> is 0 or less.</summary>
    public const int FallbackTimeoutSeconds = 100;

    private readonly HttpMethod _method;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private CancellationTokenSource? _cancel;
    private Task<Outcome>? _task;
    private bool _completed;
    private bool _disposed;

    /// <exception cref="ArgumentException">The method is not a valid HTTP method name.</exception>
    public WebRequest(string url, string method)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Url = url;

        try
        {
            // The shared instances of the common methods spare an allocation; Parse ignores
            // case, and a method name does not.
            var parsed = HttpMethod.Parse(method);
            _method = parsed.Method == method ? parsed : new HttpMethod(method);
        }
        catch (FormatException e)
        {
            throw new ArgumentException("\"" + method + "\" is not an HTTP method name.", nameof(method), e);
        }
    }

    public string Url { get; }

    public string Method => _method.Method;

    /// <summary>
    /// Whole seconds the request may take from sending to the end of its body. 0 or less does not
    /// mean "wait forever": such a request is given <see cref="FallbackTimeoutSeconds"/>.
    /// </summary>
    public int TimeoutSeconds { get; set; }

    public RawUpload? Upload { get; set; }

    public BufferedDownload? Download { get; set; }

    /// <summary>The HTTP status code once done; 0 while in flight and when no response arrived.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Why no response arrived (or why it was not read), or null when one did.</summary>
    public string? Error { get; private set; }

    /// <summary>True when the reply was longer than the download's <see cref="BufferedDownload.MaxBytes"/>: it ends as no response.</summary>
    public bool IsReplyTooLarge { get; private set; }

    public override bool IsDone
    {
        get
        {
            if (_completed)
            {
                return true;
            }

            if (_task is not { IsCompleted: true })
            {
                return false;
            }

            Finish(_task.Result);
            return true;
        }
    }

    /// <summary>
    /// Sets a header, replacing one of the same name (names compare without case).
    /// </summary>
    /// <exception cref="ArgumentException">The client cannot send this name or value.</exception>
    /// <exception cref="InvalidOperationException">The request has already been sent.</exception>
    public void SetRequestHeader(string name, string value)
    {
        HeaderRules.Check(name, value);
        ThrowIfSent();
        for (var i = 0; i < _headers.Count; i++)
        {
            if (string.Equals(_headers[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                _headers[i] = new KeyValuePair<string, string>(name, value);
                return;
            }
        }

        _headers.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>The value of a header set on this request, or null.</summary>
    public string? GetRequestHeader(string name)
    {
        foreach (var header in _headers)
        {
            if (string.Equals(header.Key, name, StringComparison.OrdinalIgnoreCase))
            {
                return header.Value;
            }
        }

        return null;
    }

    /// <summary>Sends the request without blocking and answers this request as the operation to wait on.</summary>
    /// <exception cref="InvalidOperationException">The request was sent before or has been disposed.</exception>
    public WebRequest SendWebRequest()
    {
        ThrowIfSent();
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _task = Task.FromResult(new Outcome(0, null, null, "The address \"" + Url + "\" is not an absolute http or https address."));
            return this;
        }

        var message = BuildMessage(uri);
        var seconds = TimeoutSeconds > 0 ? TimeoutSeconds : FallbackTimeoutSeconds;

        // Timers take at most int.MaxValue milliseconds. The time-out runs on the run's request
        // clock: the wall clock, or a test's own.
        var timeOut = new CancellationTokenSource(TimeSpan.FromMilliseconds(Math.Min(seconds * 1000.0, int.MaxValue)), WebTransport.Clock);
        _cancel = CancellationTokenSource.CreateLinkedTokenSource(WebTransport.RunToken, timeOut.Token);
        _task = SendAsync(message, Download, _cancel, timeOut);
        WebTransport.Track(_task);
        return this;
    }

    /// <summary>Releases the request: one still in flight is cancelled and its body dropped.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_task is { IsCompleted: false })
        {
            try
            {
                _cancel?.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // It finished in the meantime.
            }
        }

        Download?.Release();
    }

    private static async Task<Outcome> SendAsync(HttpRequestMessage message, BufferedDownload? download, CancellationTokenSource cancel, CancellationTokenSource timeOut)
    {
        try
        {
            using var response = await WebTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (download is null)
            {
                return new Outcome((long)response.StatusCode, null, null, null);
            }

            var body = await ReadBoundedAsync(response.Content, download.MaxBytes, cancel.Token).ConfigureAwait(false);
            if (body is null)
            {
                return new Outcome(0, null, null, "The reply is larger than " + download.MaxBytes + " bytes; it was not read.", TooLarge: true);
            }

            return new Outcome((long)response.StatusCode, body, download.Prepare(body), null);
        }
        catch (Exception e)
        {
            // The boundary of the background work: every failure becomes "no response".
            return new Outcome(0, null, null, cancel.IsCancellationRequested && e is OperationCanceledException ? "The request timed out or was cancelled." : e.Message);
        }
        finally
        {
            message.Dispose();
            cancel.Dispose();
            timeOut.Dispose();
        }
    }

    /// <summary>The whole body, or null as soon as it proves longer than <paramref name="maxBytes"/>: a reply cannot fill the memory.</summary>
    private static async Task<byte[]?> ReadBoundedAsync(HttpContent content, long maxBytes, CancellationToken ct)
    {
        if (content.Headers.ContentLength > maxBytes)
        {
            return null;
        }

        var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            while (true)
            {
                var read = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
                if (read == 0)
                {
                    return buffer.ToArray();
                }

                if (buffer.Length + read > maxBytes)
                {
                    return null;
                }

                buffer.Write(chunk, 0, read);
            }
        }
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(_method, uri);
        HttpContent? content = Upload is null ? null : new ByteArrayContent(Upload.Data);
        foreach (var (name, value) in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
            {
                continue;
            }

            // Content headers (Content-Type and its kin) travel on the body, so a request
            // without an upload gets an empty one to carry them.
            content ??= new ByteArrayContent(Array.Empty<byte>());
            content.Headers.TryAddWithoutValidation(name, value);
        }

        if (content is not null && Upload?.ContentType is { } contentType && !content.Headers.Contains("Content-Type"))
        {
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }

        message.Content = content;
        return message;
    }

    private void Finish(Outcome outcome)
    {
        _completed = true;
        if (_disposed)
        {
            return;
        }

        ResponseCode = outcome.Code;
        Error = outcome.Error;
        IsReplyTooLarge = outcome.TooLarge;
        Download?.Complete(outcome.Body ?? Array.Empty<byte>(), outcome.Prepared);
    }

    private void ThrowIfSent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_task is not null)
        {
            throw new InvalidOperationException("The request has already been sent.");
        }
    }

    private readonly record struct Outcome(long Code, byte[]? Body, object? Prepared, string? Error, bool TooLarge = false);
}
