using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Logging;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Protocol;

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
    private readonly RequestLog? _requestLog;
    private readonly ILogger _logger;

    public AdminPipeline(SignatureVerifier verifier, MediationServerOptions options, RequestLog? requestLog, ILogger logger)
    {
        _verifier = verifier;
        _options = options;
        _requestLog = requestLog;
        _logger = logger;
    }

    public RequestDelegate For(string action, Func<AdminRequest, Task<AdminAnswer>> handle) => async context =>
    {
        string remote = context.Connection.RemoteIpAddress?.ToString() ?? "?";

        SignatureFailure failure = _verifier.Verify(action,
            SingleHeader(context.Request.Headers[DateHeader]), SingleHeader(context.Request.Headers[SignatureHeaderName]));
        if (failure != SignatureFailure.None)
        {
            // The reason only: neither the key nor the received signature belongs in a log.
            _logger.LogWarning("Refused {Action} from {Remote}: signature check failed ({Reason})", action, remote, failure);
            context.Response.Headers.WWWAuthenticate = "Signature";
            await WriteText(context, StatusCodes.Status401Unauthorized, "signature refused");
            return;
        }

        AdminRequest request;
        try
        {
            request = new AdminRequest(action, await ReadPayloadAsync(context));
        }
        catch (PayloadException e)
        {
            _logger.LogWarning("Refused {Action} from {Remote}: {Problem}", action, remote, e.Message);
            await WriteText(context, e.StatusCode, e.Message);
            return;
        }

        AdminAnswer answer = await handle(request);
        if (answer.Json is { } json)
        {
            context.Response.StatusCode = answer.StatusCode;
            context.Response.ContentType = "text/plain; charset=utf-8";
            // Tells the client to put the gzip header back and inflate; the body itself is Base64 text.
            context.Response.Headers.ContentEncoding = "gzip";
            await context.Response.WriteAsync(PayloadCodec.EncodeAnswer(json.ToString()));
        }
        else
        {
            _logger.LogInformation("Answered {Action} from {Remote} with {Status}: {Text}", action, remote, answer.StatusCode, answer.Text);
            await WriteText(context, answer.StatusCode, answer.Text ?? "");
        }

        _requestLog?.Write(w =>
        {
            w.WriteString("endpoint", action);
            w.WriteString("remote", remote);
            w.WriteNumber("status", answer.StatusCode);
            w.WritePropertyName("request");
            Redacted(request.Json).WriteTo(w);
        });
    };

    private async Task<JsonObject> ReadPayloadAsync(HttpContext context)
    {
        int limit = _options.MaxRequestBodyBytes;
        if (context.Request.ContentLength > limit)
            throw new PayloadException(StatusCodes.Status413PayloadTooLarge, "request body beyond the limit");

        byte[] body;
        try
        {
            body = await ReadBoundedAsync(context.Request.Body, limit, context.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            throw new PayloadException(e.StatusCode, "request body could not be read");
        }

        Dictionary<string, Microsoft.Extensions.Primitives.StringValues> form;
        try
        {
            // Parsed here rather than by content type: the client leaves the form's type to its HTTP library.
            form = new FormReader(Encoding.UTF8.GetString(body)) { ValueLengthLimit = limit }.ReadForm();
        }
        catch (InvalidDataException)
        {
            throw new PayloadException(StatusCodes.Status400BadRequest, "body is not a form");
        }

        if (!form.TryGetValue("appJson", out var field) || field.Count != 1 || string.IsNullOrEmpty(field[0]))
            throw new PayloadException(StatusCodes.Status400BadRequest, "form field appJson missing");

        string text = PayloadCodec.DecodeRequest(field[0]!, _options.MaxDecompressedBytes);
        try
        {
            return JsonNode.Parse(text) as JsonObject
                ?? throw new PayloadException(StatusCodes.Status400BadRequest, "appJson is not a JSON object");
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            throw new PayloadException(StatusCodes.Status400BadRequest, "appJson is not valid JSON");
        }
    }

    private static async Task<byte[]> ReadBoundedAsync(Stream body, int limit, CancellationToken cancel)
    {
        var output = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel)) > 0)
        {
            if (output.Length + read > limit)
                throw new PayloadException(StatusCodes.Status413PayloadTooLarge, "request body beyond the limit");
            output.Write(chunk, 0, read);
        }
        return output.ToArray();
    }

    private static string? SingleHeader(Microsoft.Extensions.Primitives.StringValues values) =>
        values.Count == 1 ? values[0] : null;

    /// <summary>The request as logged: a session token is a credential and is not written out.</summary>
    private static JsonObject Redacted(JsonObject json)
    {
        var copy = (JsonObject)json.DeepClone();
        if (copy.ContainsKey("sessionToken"))
            copy["sessionToken"] = "(redacted)";
        return copy;
    }

    private static Task WriteText(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text);
    }
}
