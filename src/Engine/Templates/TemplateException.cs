namespace GameShell.Engine.Templates;

/// <summary>A template that cannot be read or instantiated; the message names the template and the place inside it.</summary>
public sealed class TemplateException(string message, Exception? inner = null) : Exception(message, inner);
