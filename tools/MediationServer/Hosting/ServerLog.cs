/*
 * Holds the log texts as extension methods on ILogger, whose bodies the LoggerMessage source
 * generator writes from the attributes. Placeholders are matched to parameters by name, ignoring
 * case, so renaming one means renaming the other. The placeholder names also reach structured
 * output such as the JSON console as field names, so changing them affects whoever queries the
 * logs.
 */
using Wakeline.MediationServer.Protocol;

namespace Wakeline.MediationServer.Hosting;

/// <summary>
/// The server's log lines, compiled once: a line below the logger's level costs neither the
/// parsing of its template nor the boxing of its values. Texts from requests come escaped
/// (<see cref="LogText.Escape"/>) by the caller.
/// </summary>
internal static partial class ServerLog
{
    /// <summary>
    /// StartAsync calls this after the port is bound, so the address shows the real port even when
    /// the setting was 0.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information,
        Message = "Mediation server listening on {Address}{Admin}, apps from {File}, {Store} database {Location} (schema version {Version})")]
    public static partial void Listening(this ILogger logger, string address, string admin, string file, string store, string location, int version);

    /// <summary>
    /// Written by Build at startup when OperatorKey is empty, not once per refused request.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "No operator key is set: the configuration push and the update check are refused")]
    public static partial void NoOperatorKey(this ILogger logger);

    /// <summary>
    /// Also a startup line: Build writes it when the folder is missing and goes on without static
    /// files.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Cross-promotion content folder {Folder} does not exist; nothing is served under {Path}")]
    public static partial void NoContentFolder(this ILogger logger, string folder, string path);

    [LoggerMessage(Level = LogLevel.Error, Message = "Not ready: the {Kind} database {Location} does not answer: {Problem}")]
    public static partial void NotReady(this ILogger logger, string kind, string location, string problem);

    /// <summary>
    /// Information, whereas NotReady is an Error: a filter at Warning shows the outage but not the
    /// recovery.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Ready again: the {Kind} database answers")]
    public static partial void ReadyAgain(this ILogger logger, string kind);

    /// <summary>
    /// Differs from BadSignature in that the key is known but has the wrong role, as when syncApp
    /// is signed with the game's key.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused {Action} from {Remote}: signed with a key that is not the {Role} key")]
    public static partial void WrongKey(this ILogger logger, string action, string remote, string role);

    /// <summary>
    /// The reason is passed as the enum value and turned into text only if the line is written. Its
    /// member name appears in the log, so renaming a member changes the text.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused {Action} from {Remote}: signature check failed ({Reason})")]
    public static partial void BadSignature(this ILogger logger, string action, string remote, SignatureFailure reason);

    /// <summary>
    /// Takes the problem as free text, unlike the two refusals above.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused {Action} from {Remote}: {Problem}")]
    public static partial void Refused(this ILogger logger, string action, string remote, string problem);

    /// <summary>
    /// Error level sets a failure to store apart from the refusals, which are warnings, so alerts
    /// can be based on the level.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Could not store {Action} from {Remote}: {Problem}")]
    public static partial void NotStored(this ILogger logger, string action, string remote, string problem);

    [LoggerMessage(Level = LogLevel.Information, Message = "Answered {Action} from {Remote} with {Status}: {Text}")]
    public static partial void Answered(this ILogger logger, string action, string remote, int status, string text);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Action} for a package that is not configured: {Package}")]
    public static partial void UnknownPackage(this ILogger logger, string action, string package);

    /// <summary>
    /// The log counterpart of ServerMetrics.Duplicate, which counts by action alone; the package
    /// appears only here.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "{Action} for {Package}: byte-identical to a request already taken; nothing stored")]
    public static partial void DuplicateRequest(this ILogger logger, string action, string package);

    /// <summary>
    /// The number counts entries within one request, not requests.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "{Action} for {Package}: left out {Skipped} unreadable statistics entries")]
    public static partial void SkippedEntries(this ILogger logger, string action, string package, int skipped);

    [LoggerMessage(Level = LogLevel.Warning, Message = "syncApp refused: package id {Package} is not of the form name.name")]
    public static partial void SyncAppBadPackage(this ILogger logger, string package);

    /// <summary>
    /// Takes one string, so a caller with several problems joins them first.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "syncApp refused: {Problems}")]
    public static partial void SyncAppProblems(this ILogger logger, string problems);

    [LoggerMessage(Level = LogLevel.Warning, Message = "syncApp refused for {Package}: {Max} apps already have a pushed configuration")]
    public static partial void SyncAppTooManyApps(this ILogger logger, string package, int max);

    [LoggerMessage(Level = LogLevel.Information, Message = "syncApp stored the configuration of {Package} with {Scenes} scenes")]
    public static partial void SyncAppStored(this ILogger logger, string package, int scenes);

    /// <summary>
    /// Has no parameters besides the logger, so the values of the refused request do not appear in
    /// the line.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused cross-promotion counter request: needs package_id, click and impression (0 or 1)")]
    public static partial void BadCounterRequest(this ILogger logger);
}
