namespace GameShell.Scripting.Tests.Fixtures;

/// <summary>A registered struct that travels by value, like the engine's colour.</summary>
public struct Rgba
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Rgba(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public readonly float Brightness() => (r + g + b) / 3;
}
