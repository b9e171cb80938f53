namespace GameShell.Engine.UI;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContentType : byte
{
    Standard,
    /// <summary>Digits, with a minus sign only in front.</summary>
    Integer,
    /// <summary>Any text, shown as asterisks.</summary>
    Password,
}
