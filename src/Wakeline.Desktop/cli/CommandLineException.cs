namespace Wakeline.Desktop;

/// <summary>A command line that cannot be run; the message says which option and why.</summary>
public sealed class CommandLineException(string message) : Exception(message);
