namespace GameShell.Desktop;

/// <summary>A command line the program cannot run with; the message says which argument and why.</summary>
public sealed class OptionsException(string message) : Exception(message);
