namespace GameShell.Bundler;

internal static class Program
{
    private static int Main() => 0;
}
