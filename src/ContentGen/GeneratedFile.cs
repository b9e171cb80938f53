namespace GameShell.ContentGen;

/// <summary>One generated file: its path relative to the folder it goes into, and its bytes.</summary>
public sealed record GeneratedFile(string RelativePath, byte[] Bytes);
