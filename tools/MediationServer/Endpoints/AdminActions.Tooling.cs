/*
 * Takes a pushed app configuration into the catalog and answers plugin patch lookups. A push goes
 * through the package checks first, then a merge inside the catalog. Its PushResult is then read
 * in a fixed order: problems, outcome, and only then the stored app.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Wakeline.MediationServer.Answers;
using Wakeline.MediationServer.Apps;
using Wakeline.MediationServer.CrossPromo;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Protocol;
using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer.Endpoints;

// The two operator endpoints: only the operator key reaches them (the pipeline checks).
internal sealed partial class AdminActions
{
    /// <summary>"syncApp": stores a pushed configuration (an unknown package is added) and answers the result.</summary>
    public async Task<AdminAnswer> SyncAppAsync(AdminRequest request)
    {
        string? package = request.Package;
        if (string.IsNullOrEmpty(package))
            return AdminAnswer.Refuse(StatusCodes.Status400BadRequest, "package missing");
        // Past this check the package is logged as it is; only a rejected name goes through
        // LogText.Escape.
        if (!PackageId.IsValid(package))
        {
            _logger.SyncAppBadPackage(LogText.Escape(package));
            return AdminAnswer.Refuse(StatusCodes.Status400BadRequest, "package is not a package id");
        }

        // The callback applies the request's JSON to the configuration the catalog hands it, so
        // the merge happens within PushAsync.
        PushResult result = await _catalog.PushAsync(package, existing => PushedConfigReader.Apply(existing, request.Json),
            request.Digest, _options.MaxPushedApps);
        if (result.Problems.Count > 0)
        {
            // The caller gets the full list, while the log line is escaped and cut.
            string problems = string.Join("; ", result.Problems);
            _logger.SyncAppProblems(LogText.Escape(problems));
            return AdminAnswer.Refuse(StatusCodes.Status400BadRequest, problems);
        }
        // Outcomes without a case fall through to the success path, so a new failing outcome needs
        // its own case before result.Stored is used.
        switch (result.Outcome)
        {
            case PushOutcome.Duplicate:
                return Duplicate(request);
            case PushOutcome.TooManyApps:
                _logger.SyncAppTooManyApps(package, _options.MaxPushedApps);
                return AdminAnswer.Refuse(StatusCodes.Status507InsufficientStorage, "too many pushed apps");
        }

        AppConfig stored = result.Stored!;
        _logger.SyncAppStored(package, stored.Sequences.Count);
        return AdminAnswer.Ok(ConfigurationAnswer.Build(stored, null, null));
    }

    /// <summary>"getPluginPatch": the newest SDK version and the network patches for an older client.</summary>
    public Task<AdminAnswer> GetPluginPatchAsync(AdminRequest request) =>
        Task.FromResult(AdminAnswer.Ok(PluginPatchAnswer.Build(_catalog.PluginPatch, WireRead.Int(request.Json, "sdkVersion"))));
}
