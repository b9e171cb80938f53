/*
 * Starts the process, handing the desktop run to the content server as a callback.
 */
using System.Text;

namespace GameShell.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Must precede reading Console.Out, whose writer takes this encoding.
        Console.OutputEncoding = Encoding.UTF8;
        return EmbeddedContentServer.Run(args, rest => DesktopProgram.Run(rest, Console.Out, Console.Error, cancel: true, jitProfile: true));
    }
}
