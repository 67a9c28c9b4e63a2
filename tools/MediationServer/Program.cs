using System.Globalization;
using Wakeline.MediationServer.CrossPromo;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer;

/// <summary>The console program: dotnet run --project tools/MediationServer [-- options].</summary>
public static class Program
{
    private const string Usage = """
        Reference mediation server (127.0.0.1 only).
          --config FILE         settings file (default: the shipped mediationserver.json)
          --port N              port to listen on (default from the settings, 5080)
          --request-log FILE    append every accepted request to FILE as JSON lines
          --make-icons FOLDER   write the placeholder icons for the crossPromo.txt lists under FOLDER and exit
        Environment: VONARIADS_SIGNING_KEY and VONARIADS_KEY_ID override the key settings.
        """;

    public static async Task<int> Main(string[] args)
    {
        string? configFile = null;
        string? requestLog = null;
        int? port = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--config":
                    configFile = Next();
                    break;
                case "--request-log":
                    requestLog = Next();
                    break;
                case "--port" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int p):
                    port = p;
                    break;
                case "--make-icons":
                    string? folder = Next();
                    if (folder is null)
                        return Fail("--make-icons needs a folder");
                    try
                    {
                        foreach (string file in IconGenerator.WriteAll(folder))
                            Console.WriteLine(file);
                    }
                    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                    {
                        return Fail(e.Message);
                    }
                    return 0;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    return Fail($"unknown or incomplete option {args[i]}");
            }
        }

        MediationServerOptions options;
        try
        {
            options = MediationServerOptions.Load(configFile is null ? null : Path.GetFullPath(configFile));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return Fail(e.Message);
        }
        if (port is not null)
            options.Port = port.Value;
        if (requestLog is not null)
            options.RequestLogFile = Path.GetFullPath(requestLog);

        try
        {
            await using RunningMediationServer server = await MediationServerHost.StartAsync(options);
            Console.WriteLine($"Base URL {server.BaseUrl}, cross promotion {server.CrossPromoContentUrl}. Ctrl+C stops.");
            await server.WaitForShutdownAsync();
        }
        catch (StoreUnavailableException e)
        {
            // The operator needs the reason, not a stack trace: a full disk, a file that is no database, a server not answering.
            Console.Error.WriteLine("MediationServer: " + e.Message);
            return 2;
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
        {
            return Fail(e.Message);
        }
        return 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("MediationServer: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
