using System.Runtime.InteropServices;

using GameShell.Engine.Platform;

namespace GameShell.Desktop;

/// <summary>The program's entry: reads the command line and the settings, then runs the app.</summary>
internal static class DesktopProgram
{
    /// <returns>0 after a clean run, 1 when the run failed, 2 for a bad command line or bad settings.</returns>
    /// <param name="cancel">Stop cleanly on Ctrl+C and SIGTERM (the real program; tests leave the signals alone).</param>
    /// <param name="jitProfile">Replay and record the start's JIT profile (the real program; tests leave the runtime alone).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, bool cancel = false, bool jitProfile = false)
    {
        // The run owns its game context: folders, settings and managers never outlive it or meet another run's.
        using var context = GameContext.Current.CreateChild().Enter();
        ProgramOptions options;
        ShellSettings settings;
        try
        {
            options = ProgramOptions.Parse(args);
            if (options.Help)
            {
                output.Write(ProgramOptions.HelpText);
                return DesktopApp.ExitOk;
            }
            if (options.LuaDefinitionsPath is { } definitions) return WriteLuaDefinitions(definitions, output, error);
            settings = ShellSettings.Load(ProgramFolder.Resolve(ShellSettings.FileName), options.SettingArgs);
        }
        catch (OptionsException ex)
        {
            error.WriteLine($"GameShell.Desktop: {ex.Message}");
            return DesktopApp.ExitUsage;
        }
        var app = new DesktopApp(options, settings) { UsesJitProfile = jitProfile };
        // Ctrl+C and SIGTERM end the run after the current frame: the scene is torn down, settings saved, exit code 0.
        var signals = cancel
            ? new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM }.Select(signal => PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                app.RequestStop();
            })).ToList()
            : [];
        try
        {
            return app.Run();
        }
        finally
        {
            foreach (var signal in signals) signal.Dispose();
        }
    }

    private static int WriteLuaDefinitions(string path, TextWriter output, TextWriter error)
    {
        try
        {
            File.WriteAllText(path, GameShell.Scripting.LuaAnnotations.Generate(ShellScriptRegistry.Create()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"GameShell.Desktop: --lua-definitions: cannot write {path}: {ex.Message}");
            return DesktopApp.ExitFailed;
        }
        output.WriteLine($"Lua definitions written to {path}");
        return DesktopApp.ExitOk;
    }
}
