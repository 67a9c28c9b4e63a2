/*
 * Parses the command line, prints usage for help or runs the game host; a CommandLineException
 * prints usage to stderr and returns 2.
 */
using Wakeline.Desktop;

try
{
    var options = CommandLine.Parse(args);
    if (options.Help)
    {
        Console.Out.WriteLine(CommandLine.Usage);
        return 0;
    }
    using var host = new GameHost(options);
    return host.Run();
}
catch (CommandLineException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    Console.Error.WriteLine();
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
