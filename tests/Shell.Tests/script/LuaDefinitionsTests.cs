/*
 * Keeps the Lua definition file in the repository in step with the script registry. The tests
 * generate the annotations from a fresh ShellScriptRegistry and compare them with the committed
 * file, spot-check some entries, and require that no registry member is left unbound.
 */
using GameShell.Scripting;

namespace GameShell.Tests.script;

public sealed class LuaDefinitionsTests
{
    private const string DefinitionFile = "docs/lua/host.d.lua";

    [Fact]
    public void TheCommittedDefinitionFileMatchesTheRegistry()
    {
        string path = Path.Combine(RepositoryRoot(), DefinitionFile);
        Assert.True(File.Exists(path), $"{DefinitionFile} is missing");
        string expected = LuaAnnotations.Generate(ShellScriptRegistry.Create());
        // The comparison is exact, line endings included. Assert.True is used so that the failure
        // message can give the command that regenerates the file.
        Assert.True(expected == File.ReadAllText(path),
            $"{DefinitionFile} is out of date: run `dotnet run --project src/Desktop -- --lua-definitions {DefinitionFile}` and commit it");
    }

    [Fact]
    public void TheDefinitionFileDescribesTheScriptHostClasses()
    {
        string text = LuaAnnotations.Generate(ShellScriptRegistry.Create());
        Assert.Contains("---@class host.LuaMgr", text, StringComparison.Ordinal);
        Assert.Contains("---@field luaMainUpdate host.LuaMgr.LuaMainUpdate", text, StringComparison.Ordinal);
        Assert.Contains("function host.MyUIPanel:findUILable(name) end", text, StringComparison.Ordinal);
        Assert.Contains("function host.UIMgrBridge.CallLuaCSUIAwake(objUI) end", text, StringComparison.Ordinal);
        // Scripts reach actionAwake only through host.private, so it must not appear among the
        // described members.
        Assert.DoesNotContain("actionAwake", text, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryMemberOfTheShellRegistryHasItsEntryCompiledAtBuildTime() =>
        Assert.Empty(ShellScriptRegistry.Create().UnboundMembers());

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries until a folder contains the solution file; Parent is null
        // at the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GameShell.slnx"))) return dir.FullName;
        throw new InvalidOperationException("GameShell.slnx not found above " + AppContext.BaseDirectory);
    }
}
