using Microsoft.AspNetCore.Http;
using Wakeline.MediationServer.Answers;
using Wakeline.MediationServer.Apps;
using Wakeline.MediationServer.Protocol;

namespace Wakeline.MediationServer.Endpoints;

internal sealed partial class AdminActions
{
    /// <summary>
    /// "syncUserDevice": registers the device, keeps or issues its session token, stores the
    /// pending statistics and answers the app's configuration.
    /// </summary>
    public async Task<AdminAnswer> SyncUserDeviceAsync(AdminRequest request)
    {
        AppConfig? app = _catalog.Find(request.Package);
        if (app is null)
            return UnknownPackage(request);

        string? device = UniqueDeviceId(request);
        if (device is { Length: > MaxDeviceIdLength })
            return AdminAnswer.Refuse(StatusCodes.Status400BadRequest, "uniqueDeviceID too long");

        long? deviceId = null;
        string? token = null;
        // Without a device identifier there is nothing to bind a session to; the configuration is still served.
        if (device is not null)
        {
            deviceId = await _store.RegisterDeviceAsync(app.Package, device);
            token = await _store.IssueSessionAsync(deviceId.Value, WireRead.Text(request.Json, "sessionToken"));
        }

        await StoreEventStatsAsync(request, app);
        return AdminAnswer.Ok(ConfigurationAnswer.Build(app, deviceId, token));
    }

    /// <summary>
    /// "saveNetworkStats": stores the statistics and acknowledges them with "completed". The
    /// session token is echoed when it is the device's current one; tokens are issued only by a
    /// synchronisation.
    /// </summary>
    public async Task<AdminAnswer> SaveNetworkStatsAsync(AdminRequest request)
    {
        AppConfig? app = _catalog.Find(request.Package);
        if (app is null)
            return UnknownPackage(request);

        await StoreEventStatsAsync(request, app);

        string? token = WireRead.Text(request.Json, "sessionToken");
        string? device = UniqueDeviceId(request);
        bool echo = !string.IsNullOrEmpty(token) && device is { Length: <= MaxDeviceIdLength }
            && await _store.IsSessionValidAsync(app.Package, device, token);

        return AdminAnswer.Ok(new WireObject()
            .Add("message", AnswerMessages.Completed)
            .AddIfPresent("sessionToken", echo ? token : null));
    }
}
