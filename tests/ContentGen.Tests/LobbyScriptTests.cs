/*
 * Runs the lobby's Lua scripts against a fake host, with a Lua state of its own for every test. A
 * test usually begins after main.start(), acts through fake.typeName, fake.click or a request's ok
 * and err callbacks, then reads the outcome with Eval. A request stays open until the test answers
 * it, so the test decides the order of events. Eval returns tostring text, which is why numbers
 * and booleans are compared as "0" or "true". Errors that the scripts catch and log do not make
 * Run throw, so the tests read fake.errors() to see them.
 */
namespace GameShell.ContentGen.Tests;

/// <summary>The lobby's scripts against a fake host: start-up, the status line, Start and its answers, failures.</summary>
public class LobbyScriptTests
{
    private const string StatusBody = """{"server":"GameShell sample server","online":2,"time":1,"motd":"Welcome!"}""";

    [Fact]
    public void StartInstallsTheFrameCallbacksOpensTheLobbyAndEndsTheLoadingScreenOnlyWhenTheBarIsFull()
    {
        using var lua = LuaSandbox.Started();
        foreach (var callback in new[] { "luaMainUpdate", "luaFixUpdate", "luaLateUpdate" })
            Assert.Equal("function", lua.Eval($"type(host.LuaMgr.Instance.{callback})"));
        Assert.Equal("Resource version 1   |   App 1.3", lua.Eval("fake.lobby().labels.VersionLine.Text"));
        // Lua lists start at 1, so this is the first request of start-up. Other tests answer the
        // status query through the same index and depend on it staying first.
        Assert.Equal("GET http://127.0.0.1:5000/api/status", lua.Eval("fake.requests[1].method .. ' ' .. fake.requests[1].url"));
        Assert.Equal("false", lua.Eval("fake.loadingDestroyed"));
        Assert.Equal("0", lua.Eval("#fake.music"));

        // Completion is reported and one frame is run before the checks, because the loading
        // screen and the music are expected to change only after this point.
        lua.Run("fake.loadCompleted(); fake.frame()");

        Assert.Equal("true", lua.Eval("fake.loadingDestroyed"));
        Assert.Equal("Sound/music_lobby.wav", lua.Eval("fake.music[1]"));
        Assert.Equal("0", lua.Eval("fake.errors()"));
    }

    [Theory]
    [InlineData("ok", StatusBody, "Server online, 2 players connected.\nWelcome!")]
    [InlineData("ok", """{"server":"S","online":1}""", "Server online, 1 player connected.")]
    [InlineData("ok", "<html>502</html>", "Server unreachable: the server sent an unreadable answer")]
    [InlineData("err", "Connection refused (127.0.0.1:5000)\n   at HttpClient.Send()", "Server unreachable: Connection refused (127.0.0.1:5000)")]
    // A static content server (nginx without the game server behind it) answers the API with its 404 page.
    [InlineData("ok 404", "<html>404 Not Found</html>", "Server unreachable: the game server is not available here: HTTP 404")]
    [InlineData("ok 503", StatusBody, "Server unreachable: the game server answered with an error: HTTP 503")]
    public void TheStatusLineShowsTheServersAnswerOrWhyThereIsNone(string callback, string body, string expected)
    {
        using var lua = LuaSandbox.Started();
        // The first word names the callback to fire, the optional second one the HTTP status. "ok
        // 404" gives ok with 404, while "err" alone gives err with 200. An HTTP error page thus
        // arrives through ok, and the script has to look at the status itself.
        string[] parts = callback.Split(' ');
        string status = parts.Length > 1 ? parts[1] : "200";
        // The code is set before the callback runs, since the script can read it only then, and
        // goes back to 0 afterwards. The long bracket [==[ ]==] carries quotes and line breaks
        // into Lua unescaped, so a body must not contain its closing mark.
        lua.Run($"fake.http.responseCode = {status}; fake.requests[1].{parts[0]}([==[{body}]==]); fake.http.responseCode = 0");
        Assert.Equal(expected, lua.Eval("fake.lobby().labels.Status.Text"));
    }

    [Fact]
    public void StartPostsTheTrimmedNameAndTheAnswerOpensTheGreeting()
    {
        using var lua = LuaSandbox.Started();
        // The outer spaces must be trimmed and the inner ones kept. The quotes in the name show
        // that the script escapes them when it builds the JSON body.
        lua.Run("fake.typeName('  Ann \"the\" Brave  '); fake.click('StartButton')");

        Assert.Equal("POST http://127.0.0.1:5000/api/login", lua.Eval("fake.lastRequest().method .. ' ' .. fake.lastRequest().url"));
        Assert.Equal("""{"name":"Ann \"the\" Brave"}""", lua.Eval("fake.lastRequest().body"));
        // Start is disabled while the login is pending, which keeps a second click from posting
        // again.
        Assert.Equal("false", lua.Eval("fake.startEnabled()"));

        lua.Run("""fake.lastRequest().ok('{"ok":true,"name":"Ann","greeting":"Welcome, Ann!","token":"0123456789abcdef"}')""");

        Assert.Equal("Welcome, Ann!", lua.Eval("fake.result().labels.Greeting.Text"));
        // The name comes from the answer, not from the field, which held a longer one. Only the
        // first eight characters of the token are shown: 0123456789abcdef becomes 01234567.
        Assert.Equal("Signed in as Ann.\nSession 01234567...", lua.Eval("fake.result().labels.Detail.Text"));
        Assert.Equal("true", lua.Eval("fake.startEnabled()"));
        Assert.Equal("Sound/success.wav", lua.Eval("fake.sounds[#fake.sounds]"));

        lua.Run("fake.click('BackButton')");
        // fake.result() still returns the closed screen here, so the check is that its root was
        // destroyed.
        Assert.Equal("false", lua.Eval("fake.result().root.IsAlive"));
        Assert.Equal("Signed in as Ann. Press Start to play again.", lua.Eval("fake.lobby().labels.Status.Text"));
        Assert.Equal("0", lua.Eval("fake.errors()"));
    }

    [Fact]
    public void StartWithoutANameAsksForOneAndSendsNothing()
    {
        using var lua = LuaSandbox.Started();
        lua.Run("fake.typeName('   '); fake.click('StartButton')");
        // The one request is the status query from start-up, so the click added none.
        Assert.Equal("1", lua.Eval("#fake.requests"));
        Assert.Equal("Please enter a name first.", lua.Eval("fake.lobby().labels.Status.Text"));
        Assert.Equal("Sound/error.wav", lua.Eval("fake.sounds[#fake.sounds]"));
    }

    [Theory]
    [InlineData("err", "Connection refused\n   at Send()", "Cannot reach the server: Connection refused")]
    [InlineData("ok", """{"ok":false,"error":"name must be 1 to 24 characters"}""", "The server refused the name: name must be 1 to 24 characters")]
    [InlineData("ok", "not json", "Cannot reach the server: the server sent an unreadable answer")]
    public void AFailedLoginIsShownInTheStatusLineAndStartWorksAgain(string callback, string body, string expected)
    {
        using var lua = LuaSandbox.Started();
        // An ok callback can still mean failure: "ok":false is a refusal with the server's own
        // reason, and unreadable text counts as an unreachable server. For err, only the first
        // line of the message is kept.
        lua.Run($"fake.typeName('Ann'); fake.click('StartButton'); fake.lastRequest().{callback}([==[{body}]==])");
        Assert.Equal(expected, lua.Eval("fake.lobby().labels.Status.Text"));
        Assert.Equal("true", lua.Eval("fake.startEnabled()"));
        // A nil result means that the greeting screen was never opened.
        Assert.Equal("nil", lua.Eval("fake.result()"));
        Assert.Equal("Sound/error.wav", lua.Eval("fake.sounds[#fake.sounds]"));
    }

    [Fact]
    public void AnErrorInsideAClickHandlerIsLoggedAndTheLobbyStaysUsable()
    {
        using var lua = LuaSandbox.Started();
        // inputFails makes the lookup of the name field raise an error inside the click handler.
        // Run would throw if that error escaped, so reaching the next line already shows that it
        // was caught.
        lua.Run("fake.inputFails = true; fake.click('StartButton')");
        Assert.Equal("1", lua.Eval("fake.errors()"));
        Assert.Contains("lobby.start", lua.Eval("fake.logs[#fake.logs]"), StringComparison.Ordinal);
        Assert.Contains("GetComponent: no input field", lua.Eval("fake.logs[#fake.logs]"), StringComparison.Ordinal);

        // The answer's handler fails too (the greeting template is missing); the lobby still takes the next try.
        lua.Run("fake.inputFails = false; fake.cache['UI/result.prefab'] = nil; fake.typeName('Ann'); fake.click('StartButton')");
        lua.Run("""fake.lastRequest().ok('{"ok":true,"name":"Ann","greeting":"Welcome, Ann!","token":"t"}')""");
        // The count adds up over the test: one error from the click, one from the answer's
        // handler. Start must be enabled again even though that handler broke off.
        Assert.Equal("2", lua.Eval("fake.errors()"));
        Assert.Equal("true", lua.Eval("fake.startEnabled()"));

        // With the template back in the cache the next try succeeds. The name is not typed again,
        // because the field still holds "Ann".
        lua.Run("fake.cache['UI/result.prefab'] = { template = 'UI/result.prefab' }; fake.click('StartButton')");
        lua.Run("""fake.lastRequest().ok('{"ok":true,"name":"Ann","greeting":"Welcome, Ann!","token":"t"}')""");
        Assert.Equal("Welcome, Ann!", lua.Eval("fake.result().labels.Greeting.Text"));
    }

    /// <summary>
    /// The rows fit 44 + 2 * sin(2π * ms / 2400): a quarter period (600 ms) gives 46, half gives 44
    /// and three quarters give 42.
    /// </summary>
    [Theory]
    [InlineData(0, 44)]
    [InlineData(600, 46)]
    [InlineData(1200, 44)]
    [InlineData(1800, 42)]
    public void TheTitlePulsesGentlyOnEveryFrame(int nowMs, double fontSize)
    {
        using var lua = LuaSandbox.Started();
        lua.Run($"fake.now = {nowMs}; host.LuaMgr.Instance.luaMainUpdate()");
        // Lua writes a decimal point whatever the machine's culture, so the text is parsed with
        // the invariant one and compared to three decimals.
        Assert.Equal(fontSize, double.Parse(lua.Eval("fake.lobby().labels.Title.FontSize"), System.Globalization.CultureInfo.InvariantCulture), 3);
    }

    [Fact]
    public void AFailingFrameCallbackIsLoggedOncePerDistinctError()
    {
        using var lua = LuaSandbox.Started();
        // Five updates fail with the same message and must leave one log entry, or a broken
        // callback would flood the log on every frame.
        lua.Run("fake.clockFails = true; for i = 1, 5 do host.LuaMgr.Instance.luaMainUpdate() end");
        Assert.Equal("1", lua.Eval("fake.errors()"));
        Assert.Contains("clock broke", lua.Eval("fake.logs[#fake.logs]"), StringComparison.Ordinal);
    }

    [Fact]
    public void TheDesignTablesFillTheCountersAndTheTip()
    {
        using var lua = LuaSandbox.Started();
        // The doubled backslashes leave the escapes for Lua to read. One table ends its lines with
        // \r\n and the other with \n, so a stray \r would show up in the tip text. The first line
        // of each table is a header.
        lua.Run("fake.tableEntry('tips.txt', 'id\\ttext\\r\\n1\\tPress Start.\\r\\n'); fake.tableEntry('profile.txt', 'key\\tvalue\\ncoins\\t1250\\nstars\\t12\\n'); fake.tablesDone()");
        Assert.Equal("Press Start.", lua.Eval("fake.lobby().labels.Tip.Text"));
        Assert.Equal("1250", lua.Eval("fake.lobby().labels.CoinText.Text"));
        Assert.Equal("12", lua.Eval("fake.lobby().labels.StarText.Text"));
    }

    [Fact]
    public void TheGameServerSettingOverridesTheContentServersHost()
    {
        using var lua = new LuaSandbox();
        // The setting has to be in place before main.start(), which sends the status request at
        // once.
        lua.Run("fake.prefs.gameServerUrl = 'https://game.example:8443'; require('main'); main.start()");
        Assert.Equal("https://game.example:8443/api/status", lua.Eval("fake.requests[1].url"));
    }

    [Fact]
    public void WithoutTheDesignDataServiceTheLobbyStillOpens()
    {
        using var lua = new LuaSandbox();
        // The service is removed before the scripts are loaded, so they cannot have kept a
        // reference to it.
        lua.Run("host.DataMgr = nil; require('main'); main.start()");
        Assert.Equal("0", lua.Eval("fake.errors()"));
        // The missing service is reported as a log line but not counted as an error.
        Assert.Contains("the host has no DataMgr", lua.Eval("fake.logs[1]"), StringComparison.Ordinal);
        Assert.Equal("GET http://127.0.0.1:5000/api/status", lua.Eval("fake.requests[1].method .. ' ' .. fake.requests[1].url"));
    }

    [Fact]
    public void TheLobbyHasATabBarWhoseDefaultTabOpensNothing()
    {
        using var lua = LuaSandbox.Started();
        Assert.Equal("Lobby Ranks Roles", lua.Eval("fake.tabs().items[1].label.Text .. ' ' .. fake.tabs().items[2].label.Text .. ' ' .. fake.tabs().items[3].label.Text"));
        Assert.Equal("0", lua.Eval("fake.tabs().selected"));
        // Nothing has been clicked yet, so a sound here would come from start-up selecting the
        // tab.
        Assert.Equal("0", lua.Eval("#fake.sounds"));
        Assert.Equal("0", lua.Eval("fake.errors()"));
    }
}
