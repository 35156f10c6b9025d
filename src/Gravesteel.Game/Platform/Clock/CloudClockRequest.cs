using System.Globalization;
using System.Text;
using Gravesteel.Engine.Sequences;

namespace Gravesteel.Game.Platform.Clock;

/// <summary>
/// One GET of a time service on a worker task, polled by a timed sequence. It ends with the reply's body or an
/// error text: a refused connection, an error status, a redirect, a reply over the size cap, one that is not
/// UTF-8 or one that takes longer than the timeout (headers and body together) all end as errors, never as
/// exceptions. The worker touches nothing but its own request; the clock's shared state is left to the caller.
/// </summary>
public sealed class CloudClockRequest : IAsyncOperation
{
    // One client for the run: its pool is shared; each request brings its own timeout. Redirects are not
    // followed, so the clock only ever reads the address it was given, never one a reply points to.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    // JSON is UTF-8; a reply that is not is refused rather than read with replacement characters.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Task<(string? Body, string? Error)> task;

    private CloudClockRequest(Task<(string? Body, string? Error)> task)
    {
        this.task = task;
    }

    public bool IsDone => task.IsCompleted;

    /// <summary>The reply's text once done without an error.</summary>
    public string? Body => task.IsCompletedSuccessfully ? task.Result.Body : null;

    /// <summary>Why the request failed once done, or null.</summary>
    public string? Error => !task.IsCompleted ? null : task.IsCompletedSuccessfully ? task.Result.Error : "the request ended unexpectedly";

    public static CloudClockRequest Start(string? url, TimeSpan timeout, int maxReplyBytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            return new CloudClockRequest(Task.FromResult<(string?, string?)>((null, "\"" + CloudClockText.Shown(url) + "\" is not a web address")));
        }

        return new CloudClockRequest(Task.Run(() => Fetch(address, timeout, Math.Max(1, maxReplyBytes))));
    }

    private static async Task<(string? Body, string? Error)> Fetch(Uri address, TimeSpan timeout, int maxReplyBytes)
    {
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                var status = (int)response.StatusCode;
                var redirect = status is >= 300 and < 400 ? ", a redirect, not followed" : "";
                return (null, string.Format(CultureInfo.InvariantCulture, "HTTP {0} ({1}){2}", status, CloudClockText.Shown(response.ReasonPhrase), redirect));
            }

            if (response.Content.Headers.ContentLength is long announced && announced > maxReplyBytes)
            {
                return (null, TooLarge(maxReplyBytes));
            }

            using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var buffer = new byte[maxReplyBytes + 1];
            var length = 0;
            while (length < buffer.Length)
            {
                var read = await stream.ReadAsync(buffer.AsMemory(length), limit.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                length += read;
            }

            if (length > maxReplyBytes)
            {
                return (null, TooLarge(maxReplyBytes));
            }

            return Decode(buffer.AsSpan(0, length));
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            return (null, string.Format(CultureInfo.InvariantCulture, "no complete reply within {0:0.###} s", timeout.TotalSeconds));
        }
        catch (HttpRequestException e)
        {
            return (null, e.Message);
        }
        catch (IOException e)
        {
            return (null, e.Message);
        }
    }

    private static (string? Body, string? Error) Decode(ReadOnlySpan<byte> bytes)
    {
        // A byte-order mark is allowed before the text and is not part of it.
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        try
        {
            return (StrictUtf8.GetString(bytes), null);
        }
        catch (DecoderFallbackException)
        {
            return (null, "the reply is not valid UTF-8");
        }
    }

    private static string TooLarge(int maxReplyBytes) => string.Format(CultureInfo.InvariantCulture, "the reply is larger than {0} bytes", maxReplyBytes);
}
