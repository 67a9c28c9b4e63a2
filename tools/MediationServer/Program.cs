/*
 * Turns the command line into a configuration file path and a list of settings, then loads and
 * validates the options, starts the server and waits until it shuts down. Arguments are handled
 * from left to right, and --help and --make-icons end the run as soon as they are reached, before
 * any options are loaded. The short switches stay under their own names in the list; the Switches
 * table goes to the loader with them to map them to setting keys. Success returns 0, while a bad
 * argument, unusable settings or a handled start or run failure returns 2 with its message on
 * standard error.
 */
using Wakeline.MediationServer.CrossPromo;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer;

/// <summary>The console program: dotnet run --project tools/MediationServer [-- options].</summary>
public static class Program
{
    private const string Usage = """
        Reference mediation server.
          --config FILE            settings file (default: the shipped appsettings.json)
          --bind ADDRESS           address to listen on (default 127.0.0.1)
          --port N                 port to listen on (default 5080; 0 picks a free one)
          --database FILE          SQLite database file
          --request-log FILE       append every accepted request to FILE as JSON lines
          --MediationServer:NAME VALUE   any setting of the settings file, by name
          --make-icons FOLDER      write the placeholder icons for the crossPromo.txt lists under FOLDER and exit
        Environment: MediationServer__NAME sets any setting (MediationServer__PostgresConnectionString,
        MediationServer__OperatorKey, ...); VONARIADS_SIGNING_KEY and VONARIADS_KEY_ID set the game key.
        """;

    /// <summary>The short switches; all take a value.</summary>
    private static readonly Dictionary<string, string> Switches = new(StringComparer.Ordinal)
    {
        ["--bind"] = MediationServerOptions.Section + ":BindAddress",
        ["--port"] = MediationServerOptions.Section + ":Port",
        ["--database"] = MediationServerOptions.Section + ":DatabaseFile",
        ["--request-log"] = MediationServerOptions.Section + ":RequestLogFile",
    };

    public static async Task<int> Main(string[] args)
    {
        string? configFile = null;
        var settings = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string option = args[i];
            if (option is "--help" or "-h")
            {
                Console.WriteLine(Usage);
                return 0;
            }
            // A setting written as one argument, such as --MediationServer:Port=5080, already
            // holds its value. It is passed on whole and skips the value check below, which would
            // otherwise take the next argument as its value. The section name matches in any
            // letter case, unlike the short switches.
            if (option.StartsWith("--" + MediationServerOptions.Section + ":", StringComparison.OrdinalIgnoreCase) && option.Contains('='))
            {
                settings.Add(option);
                continue;
            }
            bool known = option is "--config" or "--make-icons" || Switches.ContainsKey(option)
                || option.StartsWith("--" + MediationServerOptions.Section + ":", StringComparison.OrdinalIgnoreCase);
            // Names are checked before values, so a mistyped last option is reported as unknown
            // rather than as lacking a value.
            if (!known)
                return Fail($"unknown option {option}");
            // Every option takes a value; one without (at the end, or followed by another option) is refused.
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                return Fail($"option {option} needs a value");
            // Steps i onto the value so that the loop's own increment lands on the next option:
            // with --port 8080 at i = 0, value is "8080" and the next pass starts at i = 2.
            string value = args[++i];

            switch (option)
            {
                case "--config":
                    configFile = Path.GetFullPath(value);
                    break;
                case "--make-icons":
                    // Runs at once and leaves the program, so settings given earlier have no
                    // effect and later arguments are not even checked. Each path is printed as
                    // WriteAll yields it; a file or data error ends with exit code 2.
                    try
                    {
                        foreach (string file in IconGenerator.WriteAll(value))
                            Console.WriteLine(file);
                    }
                    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                    {
                        return Fail(e.Message);
                    }
                    return 0;
                case "--database" or "--request-log":
                    // Paths given on the command line are the caller's, taken from the current folder.
                    settings.Add(option);
                    settings.Add(Path.GetFullPath(value));
                    break;
                // Takes --bind, --port and the long section settings. Name and value go in as two
                // neighbouring entries, so their order in the list matters.
                default:
                    settings.Add(option);
                    settings.Add(value);
                    break;
            }
        }

        MediationServerOptions options;
        // Loading and validating have their own try block, so bad settings are reported before
        // anything of the server is started.
        try
        {
            options = MediationServerOptions.Load(configFile, settings, Switches);
            options.Validate();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException)
        {
            return Fail(e.Message);
        }

        try
        {
            // The server is disposed when this block is left, whether the wait ends normally or
            // throws, and before a catch block below prints its message.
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

    /// <summary>
    /// Prints the usage after the message, which suits mistakes in options. A store failure in Main
    /// avoids this method and prints its message alone.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine("MediationServer: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
