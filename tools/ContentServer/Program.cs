namespace GameShell.ContentServer;

internal static class Program
{
    private static int Main() => 0;
}
