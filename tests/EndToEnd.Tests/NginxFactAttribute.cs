namespace GameShell.EndToEnd.Tests;

/// <summary>A test that needs the nginx binary; skipped with the reason when it is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.FindBinary() is null) Skip = "nginx is not installed (Debian: apt-get install nginx-light)";
    }
}
