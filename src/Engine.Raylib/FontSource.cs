namespace GameShell.Engine.Raylib;

/// <summary>A font file on disk and the face to use when it is a collection (.ttc).</summary>
public sealed record FontSource(string Path, int FaceIndex = 0)
{
    /// <summary>Reads "path" or "path#index", the form font paths take in settings.</summary>
    public static FontSource Parse(string text)
    {
        int hash = text.LastIndexOf('#');
        if (hash > 0 && int.TryParse(text.AsSpan(hash + 1), out int index) && index >= 0)
            return new FontSource(text[..hash], index);
        return new FontSource(text);
    }

    public override string ToString() => FaceIndex == 0 ? Path : $"{Path}#{FaceIndex}";
}
