using System.Text;

namespace GameShell.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.OutputEncoding = Encoding.UTF8;
        return DesktopProgram.Run(args, Console.Out, Console.Error, cancel: true);
    }
}
