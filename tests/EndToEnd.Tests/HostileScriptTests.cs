/*
 * Writes a main.lua that holds the whole table of cases, starts the desktop program on it, and
 * judges the result from the program's exit code and log alone. The script prints a numbered
 * marker before each case, and the test cuts the log at these markers to tie every error to the
 * case that raised it. One further case lies outside the table: main.start ends in an endless
 * loop, and the callback it installed before that must still be called afterwards.
 */
namespace GameShell.EndToEnd.Tests;

/// <summary>
/// Hostile scripts in a content bundle, run by the real program from its content server: each one ends in a logged
/// script error, the program runs on to the next and stops on Ctrl+C, and nothing is read or written outside the
/// game's folders.
/// </summary>
[Collection(ProgramFolderCollection.Name)]
public sealed class HostileScriptTests : IDisposable
{
    private readonly TempFolder _root = new("gameshell-hostile");

    public void Dispose() => _root.Dispose();

    // Lua run in one per-frame callback each, and a fragment of the error the log must show for it.
    private static readonly (string Lua, string Error)[] Cases =
    [
        ("io.open('/etc/hostname')", "global 'io'"),
        ("os.execute('true')", "field 'execute'"),
        ("os.exit(7)", "field 'exit'"),
        ("package.loadlib('libc.so.6', '*')", "field 'loadlib'"),
        ("debug.getregistry()", "field 'getregistry'"),
        ("assert(load('\\27Lua\\84\\0\\25\\147\\r\\n\\26\\n\\4\\8\\8'))", "attempt to load a binary chunk"),
        ("package.path = '/etc/?' require('hostname')", "module 'hostname' not found"),
        ("assert(host.GameUtility.SafeWriteAllText('{escape}', 'x'), 'write refused')", "write refused"),
        ("assert(host.GameUtility.SafeWriteAllText('AssetBundles/../../{escapeName}', 'x'), 'relative write refused')", "relative write refused"),
        ("assert(host.GameUtility.SafeReadAllText('/etc/hostname'), 'read refused')", "read refused"),
        ("assert(host.AssetBundles.AssetBundleUtility.GetPersistentDataPath('/abs') ~= '', 'path refused')", "path refused"),
        ("local s = string.rep('x', 1 << 28)", "not enough memory"),
        ("local s = 'x' while true do s = s .. s end", "not enough memory"),
        ("local t = {} for i = 1, 1e9 do t[i] = coroutine.create(print) end", "not enough memory"),
        ("local function f() return 1 + f() end f()", "stack overflow|not enough memory"),
        ("while true do end", "luaMainUpdate ran longer than its time budget"),
        ("local c = coroutine.wrap(function() while true do end end) c()", "luaMainUpdate ran longer than its time budget"),
        ("setmetatable({}, { __gc = function() error('finalizer raised') end }) collectgarbage()", "finalizer raised"),
        ("setmetatable({}, { __gc = function(o) kept = o error('resurrected') end }) collectgarbage()", "resurrected"),
        ("setmetatable({}, { __gc = function() while true do end end }) collectgarbage()", "__gc metamethod ran longer than its time budget"),
        ("error({})", "Lua error in luaMainUpdate: table: "),
        ("error(setmetatable({}, { __tostring = function() error('tostring raised') end }))", "(error object is a table value)"),
        ("error(nil)", "Lua error in luaMainUpdate: nil"),
    ];

    [Fact]
    public void EveryHostileScriptEndsInALoggedErrorAndTheProgramRunsOnAndStopsOnCtrlC()
    {
        // The random name keeps a file that already lies in the temp folder from being mistaken
        // for one the scripts wrote.
        string escapeName = "gameshell-escape-" + Guid.NewGuid().ToString("N");
        string escape = Path.Combine(Path.GetTempPath(), escapeName);
        string content = _root.Combine("content"), data = _root.Combine("data");
        SampleContent.Write(content, 2);
        // Must follow SampleContent.Write, so that this script is the main.lua that gets built.
        File.WriteAllText(Path.Combine(content, "AssetsPackage", "Lua", "main.lua"), MainScript(escape, escapeName));
        try
        {
            // The program's own embedded server builds, signs and serves the content.
            var (exit, log) = RunUntilDone(content, data);
            // Zero also shows that the case calling os.exit(7) did not end the program, as the
            // exit code would then be 7.
            Assert.True(exit == 0, $"exit code {exit}\n{log}");
            // This error comes from the endless loop in main.start, which runs outside
            // luaMainUpdate and so is reported in other words than the looping cases.
            Assert.Contains("Quillon exception : chunk ran longer than its time budget", log, StringComparison.Ordinal);
            // The log counts from 1, so i = 0 looks for "case 1". The newline at the end of the
            // marker keeps "case 1" from matching "case 10".
            for (int i = 0; i < Cases.Length; i++)
            {
                // What the log says between this case's start and the next one's.
                int from = log.IndexOf($"lua: case {i + 1}\n", StringComparison.Ordinal);
                Assert.True(from >= 0, $"case {i + 1} never ran\n{log}");
                // The last case has no successor and ends at the "done" line. If the end marker is
                // missing, the section runs to the end of the log, so the slice below stays valid.
                int to = log.IndexOf(i + 1 < Cases.Length ? $"lua: case {i + 2}\n" : "lua: hostile table done", from, StringComparison.Ordinal);
                string said = log[from..(to < 0 ? log.Length : to)];
                // A bar in the expected text separates alternatives: "stack overflow|not enough
                // memory" accepts either one. The section must also hold an [ERROR] entry, so the
                // fragment alone does not pass.
                Assert.True(said.Contains("[ERROR]", StringComparison.Ordinal) && Cases[i].Error.Split('|').Any(e => said.Contains(e, StringComparison.Ordinal)),
                    $"case {i + 1} ({Cases[i].Lua}): no \"{Cases[i].Error}\" error\n{said}");
            }
            Assert.Contains("lua: hostile table done", log, StringComparison.Ordinal);
            Assert.Contains("GameShell.Desktop: stopped after", log, StringComparison.Ordinal);
            Assert.False(File.Exists(escape), escape);
            // Seen from the data folder, AssetBundles/../../ leads to that folder's parent, which
            // is where the relative write would have landed.
            Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(data)!, escapeName)));
        }
        finally
        {
            // The absolute target lies outside _root, so Dispose would not remove it when an
            // assertion above fails.
            if (File.Exists(escape)) File.Delete(escape);
        }
    }

    /// <summary>
    /// Wraps each case in a Lua function of its own. The order of the two replacements does not
    /// matter, because the closing brace keeps {escape} from matching inside {escapeName}.
    /// </summary>
    private static string MainScript(string escape, string escapeName)
    {
        var cases = string.Join(",\n", Cases.Select(c => "  function() " + c.Lua.Replace("{escape}", escape).Replace("{escapeName}", escapeName) + " end"));
        // With two dollar signs only doubled braces interpolate, so Lua's single braces stay as
        // they are. A case starts on every third frame: case 1 on frame 3, case 2 on frame 6. The
        // counter i goes up before the call, so a case that raises an error is not run again and
        // the next one follows three frames later.
        return $$"""
            main = {}
            local cases = {
            {{cases}}
            }
            function main.start()
              local frame, i = 0, 0
              host.LuaMgr.Instance.luaMainUpdate = function()
                frame = frame + 1
                if frame % 3 ~= 0 then return end
                i = i + 1
                if i <= #cases then
                  print('case ' .. i)
                  cases[i]()
                elseif i == #cases + 1 then
                  print('hostile table done')
                end
              end
              while true do end
            end
            """;
    }

    /// <summary>Runs the program until the script says it is done, then sends Ctrl+C (SIGINT) and waits for the exit.</summary>
    private static (int Exit, string Log) RunUntilDone(string content, string data)
    {
        // The half-second time budget makes the looping cases end soon, and the 64 MB heap limit
        // makes the memory cases fail early: string.rep with 1 << 28 asks for 268,435,456 bytes.
        var run = DesktopSignal.RunUntil(TimeSpan.FromSeconds(120), "lua: hostile table done", DesktopSignal.SIGINT,
            "--headless", "--data-dir", data, "--content", content, "--Scripts:TimeBudgetSeconds=0.5", "--Scripts:HeapLimitMegabytes=64");
        return (run.ExitCode, run.Output);
    }
}
