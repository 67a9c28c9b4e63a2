/*
 * Wraps an action into a request handler that runs it only after the signature, the body size, the
 * form and the JSON have been checked, in that order. For builds and times the delegate, while
 * HandleAsync drives the steps. ReadPayloadAsync reports bad input by PayloadException, which
 * HandleAsync turns into a plain-text refusal; an action may throw it as well. The raw body
 * travels beside the parsed JSON because the replay digest is taken over its bytes. The
 * JsonDocument must stay undisposed until the action has finished and the request log is written.
 */
using System.Buffers;
using System.IO.Pipelines;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Logging;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Protocol;
using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer.Endpoints;

/// <summary>
/// What every admin endpoint does before and after its action: signature check, bounded body
/// read, form and payload decoding, the compressed answer and the request log.
/// </summary>
internal sealed class AdminPipeline
{
    public const string DateHeader = "DATE";
    public const string SignatureHeaderName = "SIGNATURE";

    private readonly SignatureVerifier _verifier;
    private readonly MediationServerOptions _options;
    /// <summary>
    /// Null turns the request log off; the write in HandleAsync is then skipped.
    /// </summary>
    private readonly RequestLog? _requestLog;
    private readonly ILogger _logger;
    private readonly ServerMetrics _metrics;

    public AdminPipeline(SignatureVerifier verifier, MediationServerOptions options, RequestLog? requestLog, ILogger logger, ServerMetrics metrics)
    {
        _metrics = metrics;
        _verifier = verifier;
        _options = options;
        _requestLog = requestLog;
        _logger = logger;
    }

    /// <summary>
    /// The action name given here is used for the signature check, the digest, the logs and the
    /// metrics alike, so changing it changes what a client has to sign.
    /// </summary>
    public RequestDelegate For(string action, KeyRole role, Func<AdminRequest, Task<AdminAnswer>> handle) => async context =>
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int status = await HandleAsync(context, action, role, handle);
        _metrics.Request(action, status, System.Diagnostics.Stopwatch.GetElapsedTime(start));
    };

    private async Task<int> HandleAsync(HttpContext context, string action, KeyRole role, Func<AdminRequest, Task<AdminAnswer>> handle)
    {
        string remote = context.Connection.RemoteIpAddress?.ToString() ?? "?";
        string? date = SingleHeader(context.Request.Headers[DateHeader]);
        string? signature = SingleHeader(context.Request.Headers[SignatureHeaderName]);

        // Runs before the body is touched, so a refused request costs no reading or decoding. The
        // digest call below uses date and signature as non-null, which relies on None being
        // returned only when both headers were present.
        SignatureFailure failure = _verifier.Verify(action, role, date, signature, out DateTimeOffset signedAt);
        if (failure == SignatureFailure.KeyNotAllowed)
        {
            _logger.WrongKey(action, remote, Describe(role));
            _metrics.SignatureFailure(action, failure.ToString());
            await WriteText(context, StatusCodes.Status403Forbidden, $"{action} takes the {Describe(role)} key");
            return StatusCodes.Status403Forbidden;
        }
        // The client gets the same text for all remaining failures; which one it was goes only to
        // the log and the metric.
        if (failure != SignatureFailure.None)
        {
            // The reason only: neither the key nor the received signature belongs in a log.
            _logger.BadSignature(action, remote, failure);
            _metrics.SignatureFailure(action, failure.ToString());
            context.Response.Headers.WWWAuthenticate = "Signature";
            await WriteText(context, StatusCodes.Status401Unauthorized, "signature refused");
            return StatusCodes.Status401Unauthorized;
        }

        AdminRequest request;
        AdminAnswer answer;
        // Declared outside the try so that both catch blocks can dispose it. It is still null
        // there when ReadPayloadAsync threw, because that method disposes its own document on
        // failure.
        JsonDocument? document = null;
        // Only the action's faults are the store's; a client that goes away while sending is not.
        bool handling = false;
        try
        {
            (document, byte[] body) = await ReadPayloadAsync(context);
            request = new AdminRequest(action, document.RootElement, Digest(action, date!, signature!, body, signedAt));
            handling = true;
            answer = await handle(request);
        }
        catch (PayloadException e)
        {
            document?.Dispose();
            _logger.Refused(action, remote, LogText.Escape(e.Message));
            await WriteText(context, e.StatusCode, e.Message);
            return e.StatusCode;
        }
        catch (Exception e) when (handling && ServerStore.IsStoreFault(e))
        {
            document?.Dispose();
            // Nothing was acknowledged: the client keeps its counts and sends them again later.
            _logger.NotStored(action, remote, ServerStore.Describe(e));
            await WriteText(context, StatusCodes.Status503ServiceUnavailable, "storage unavailable");
            return StatusCodes.Status503ServiceUnavailable;
        }

        // Encoded wins over JsonText and saves encoding the same answer again. When both are null
        // the answer is a refusal, sent as plain text without the gzip header.
        if (answer.JsonText is not null || answer.Encoded is not null)
        {
            context.Response.StatusCode = answer.StatusCode;
            context.Response.ContentType = "text/plain; charset=utf-8";
            // Tells the client to put the gzip header back and inflate; the body itself is Base64 text.
            context.Response.Headers.ContentEncoding = "gzip";
            await context.Response.WriteAsync(answer.Encoded ?? PayloadCodec.EncodeAnswer(answer.JsonText!));
        }
        else
        {
            if (_logger.IsEnabled(LogLevel.Information))
                _logger.Answered(action, remote, answer.StatusCode, LogText.Escape(answer.Text));
            await WriteText(context, answer.StatusCode, answer.Text ?? "");
        }

        // Reached only when the action returned an answer, including its refusals such as 404 or
        // 409. Signature, payload and storage failures have returned earlier and leave no entry
        // here.
        _requestLog?.Write(w =>
        {
            w.WriteString("endpoint", action);
            w.WriteString("remote", remote);
            w.WriteNumber("status", answer.StatusCode);
            w.WritePropertyName("request");
            WriteRedacted(w, request.Json);
        });
        // Has to follow the log write: request.Json is a view into this document and cannot be
        // read once it is disposed.
        document?.Dispose();
        return answer.StatusCode;
    }

    private static string Describe(KeyRole role) => role == KeyRole.Operator ? "operator" : "game";

    /// <summary>
    /// What makes two requests byte-identical: the signed action, both headers and the body. It
    /// can be forgotten once the signature check refuses the DATE anyway.
    /// </summary>
    private RequestDigest Digest(string action, string date, string signature, byte[] body, DateTimeOffset signedAt)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string part in new[] { action, date, signature })
        {
            hash.AppendData(Encoding.UTF8.GetBytes(part));
            // The zero byte marks where a part ends; without it "ab" then "c" would hash like "a"
            // then "bc". The body comes last and needs none.
            hash.AppendData([0]);
        }
        hash.AppendData(body);
        // ToUnixTimeSeconds drops fractions, so a second is added to keep the digest from expiring
        // early: signed at 1000 with a skew of 300 seconds gives 1301.
        return new RequestDigest(hash.GetHashAndReset(), (signedAt + _verifier.MaxSkew).ToUnixTimeSeconds() + 1);
    }

    /// <summary>
    /// On success the caller owns the returned document and must dispose it.
    /// </summary>
    private async Task<(JsonDocument Json, byte[] Body)> ReadPayloadAsync(HttpContext context)
    {
        int limit = _options.MaxRequestBodyBytes;
        // A chunked request has no ContentLength, and null compared with the limit is false, so
        // ReadBoundedAsync counts the bytes as well.
        if (context.Request.ContentLength > limit)
            throw new PayloadException(StatusCodes.Status413PayloadTooLarge, "request body beyond the limit");

        byte[] body;
        try
        {
            body = await ReadBoundedAsync(context.Request.BodyReader, limit, context.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            throw new PayloadException(e.StatusCode, "request body could not be read");
        }

        // ValueLengthLimit is set to the body limit so that the reader's own default does not
        // refuse a field the body limit lets through.
        Dictionary<string, Microsoft.Extensions.Primitives.StringValues> form;
        try
        {
            // Parsed here rather than by content type: the client leaves the form's type to its HTTP library.
            form = await new FormPipeReader(PipeReader.Create(new ReadOnlySequence<byte>(body))) { ValueLengthLimit = limit }.ReadFormAsync();
        }
        catch (InvalidDataException)
        {
            throw new PayloadException(StatusCodes.Status400BadRequest, "body is not a form");
        }

        // A field sent twice has a Count of 2 and is refused like a missing one.
        if (!form.TryGetValue("appJson", out var field) || field.Count != 1 || string.IsNullOrEmpty(field[0]))
            throw new PayloadException(StatusCodes.Status400BadRequest, "form field appJson missing");

        // The decoded text has its own limit, since a compressed field within the body limit can
        // grow far beyond it.
        ReadOnlyMemory<byte> text = PayloadCodec.DecodeRequestUtf8(field[0]!, _options.MaxDecompressedBytes);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, WireRead.DocumentOptions);
        }
        catch (JsonException)
        {
            throw new PayloadException(StatusCodes.Status400BadRequest, "appJson is not valid JSON");
        }
        // The request log enumerates the root's properties, which throws for an array or a plain
        // value.
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            throw new PayloadException(StatusCodes.Status400BadRequest, "appJson is not a JSON object");
        }
        if (WireRead.RepeatsAKey(document.RootElement))
        {
            document.Dispose();
            throw new PayloadException(StatusCodes.Status400BadRequest, "appJson names a key twice");
        }
        return (document, body);
    }

    /// <summary>The whole body in one array, read from the connection's buffers without copies in between.</summary>
    private static async Task<byte[]> ReadBoundedAsync(PipeReader body, int limit, CancellationToken cancel)
    {
        while (true)
        {
            ReadResult result = await body.ReadAsync(cancel);
            ReadOnlySequence<byte> buffer = result.Buffer;
            // Tested before IsCompleted, so a body that arrives whole but too long is refused too.
            // With a limit of 100, a body of 100 bytes passes and one of 101 does not.
            if (buffer.Length > limit)
            {
                body.AdvanceTo(buffer.End);
                throw new PayloadException(StatusCodes.Status413PayloadTooLarge, "request body beyond the limit");
            }
            if (result.IsCanceled)
                throw new OperationCanceledException("the request body read was cancelled");
            if (result.IsCompleted)
            {
                byte[] bytes = buffer.ToArray();
                body.AdvanceTo(buffer.End);
                return bytes;
            }
            // Consumes nothing but marks everything as examined: the next read waits for new data
            // and then returns the old bytes together with the new. After 60 bytes and 30 more,
            // the buffer holds 90.
            body.AdvanceTo(buffer.Start, buffer.End);
        }
    }

    /// <summary>
    /// A repeated header gives null just like a missing one, so no choice is made between two
    /// values.
    /// </summary>
    private static string? SingleHeader(Microsoft.Extensions.Primitives.StringValues values) =>
        values.Count == 1 ? values[0] : null;

    /// <summary>The request as logged: a session token is a credential and is not written out.</summary>
    private static void WriteRedacted(Utf8JsonWriter w, JsonElement json)
    {
        w.WriteStartObject();
        // Only top-level names are compared and other values are copied whole, so a credential
        // under a new key needs its own test here.
        foreach (JsonProperty property in json.EnumerateObject())
        {
            if (property.NameEquals("sessionToken"))
                w.WriteString(property.Name, "(redacted)");
            else
                property.WriteTo(w);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Status and headers come first because writing the body starts the response, after which they
    /// can no longer change.
    /// </summary>
    private static Task WriteText(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text);
    }
}
