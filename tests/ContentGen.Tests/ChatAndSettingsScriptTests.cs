/*
 * Starts the lobby scripts in a Lua sandbox and plays the outside world through the fake table: it
 * opens and closes the socket, answers requests, clicks buttons and moves the clock. Results are
 * read back with Eval, which yields text, so numbers and booleans are compared as strings. Timed
 * work and the settings controls are handled per frame, so a change to either shows only after
 * fake.frame().
 */
namespace GameShell.ContentGen.Tests;

/// <summary>The lobby's chat strip and settings panel against a fake host: the socket's events, the lines, the controls.</summary>
public class ChatAndSettingsScriptTests
{
    private const string StatusBody = """{"server":"GameShell sample server","online":1,"time":1,"motd":"Welcome!"}""";

    /// <summary>
    /// Returns the whole chat text, history included, so callers compare its end.
    /// </summary>
    private static string Lines(LuaSandbox lua) => lua.Eval("fake.chat().labels.Lines.Text");

    [Fact]
    public void TheLobbyJoinsAsTheStoredNameGreetsOnceAndShowsWhatPlayersSay()
    {
        // The stored name is part of the connect address, so it is passed to Started rather than
        // set after the lobby has connected.
        using var lua = LuaSandbox.Started("fake.prefs.playerName = 'Ann B'");
        Assert.Equal("?name=Ann%20B", lua.Eval("fake.socket.connects[1].url"));
        lua.Run("fake.socketOpen()");
        Assert.Equal("Hello!", lua.Eval("fake.socket.sent[1]"));

        lua.Run("""fake.socketSays('{"type":"chat","from":"Bob","text":"hi \\u00e9"}')""");
        // An unneeded message type and text that is not JSON must both be skipped: the checks
        // below find no extra chat line and no logged error.
        lua.Run("""fake.socketSays('{"type":"ping"}'); fake.socketSays('not json')""");

        Assert.EndsWith("You joined the lobby chat.\nBob: hi é", Lines(lua));
        Assert.Contains("[game] chat Bob: hi é", lua.Eval("table.concat(fake.logs, '\\n')"));
        Assert.Equal("0", lua.Eval("fake.errors()"));
    }

    [Fact]
    public void OnlineNoticesKeepTheStatusLineLiveWithTheServerNews()
    {
        using var lua = LuaSandbox.Started();
        // The status answer says 1 player online. The later notice replaces just that number with
        // 3 and keeps the welcome line from this answer.
        lua.Run($"fake.requests[1].ok([==[{StatusBody}]==]); fake.socketOpen()");
        lua.Run("""fake.socketSays('{"type":"online","count":3}')""");
        Assert.Equal("Server online, 3 players connected.\nWelcome!", lua.Eval("fake.lobby().labels.Status.Text"));

        // A sign-in message is not overwritten by the count.
        lua.Run("fake.typeName('Ann'); fake.click('StartButton')");
        lua.Run("""fake.socketSays('{"type":"online","count":4}')""");
        Assert.Equal("Signing in as Ann...", lua.Eval("fake.lobby().labels.Status.Text"));
    }

    [Fact]
    public void SendSaysTheTrimmedLineAndClearsTheFieldButNotBeforeTheChatIsOpen()
    {
        using var lua = LuaSandbox.Started();
        lua.Run("fake.chat().objects.Input.components.InputField.Text = ' early '; fake.click('SendButton')");
        Assert.Equal("0", lua.Eval("#fake.socket.sent"));
        Assert.EndsWith("(not connected yet)", Lines(lua));

        lua.Run("fake.socketOpen(); fake.chat().objects.Input.components.InputField.Text = '  gg  '; fake.click('SendButton')");
        // Reads the last item because the greeting was sent when the socket opened, ahead of this
        // line.
        Assert.Equal("gg", lua.Eval("fake.socket.sent[#fake.socket.sent]"));
        Assert.Equal("", lua.Eval("fake.chat().objects.Input.components.InputField.Text"));
    }

    [Fact]
    public void ALostConnectionIsShownAndTriedAgainAfterFiveSecondsWithoutANewGreeting()
    {
        using var lua = LuaSandbox.Started();
        lua.Run("fake.socketOpen(); fake.socketCloses('server stopping')");
        Assert.EndsWith("Chat disconnected (server stopping), trying again soon.", Lines(lua));
        // The clock counts milliseconds: at 4000 there is still one connect, and 1000 more reaches
        // the five seconds. The retry is noticed in a frame, so moving the clock alone does
        // nothing.
        lua.Run("fake.now = fake.now + 4000; fake.frame()");
        Assert.Equal("1", lua.Eval("#fake.socket.connects"));
        lua.Run("fake.now = fake.now + 1000; fake.frame(); fake.socketOpen()");
        Assert.Equal("2", lua.Eval("#fake.socket.connects"));
        // The sent list spans both connections, so a count of 1 means that reopening did not greet
        // again.
        Assert.Equal("1", lua.Eval("#fake.socket.sent"));
    }

    [Fact]
    public void TheGearOpensSettingsThatShowAndChangeTheSoundManagersValues()
    {
        using var lua = LuaSandbox.Started("fake.soundMgr.musicMuted = true; fake.soundMgr.soundVolume = 0.25");
        lua.Run("fake.click('GearButton')");
        var controls = "fake.settings().objects";
        // The toggles show the opposite of the muted flags: musicMuted is true, so the music
        // toggle reads false, while the sound toggle reads true.
        Assert.Equal("false true 1 0.25", lua.Eval($"tostring({controls}.MusicToggle.components.Toggle.IsOn) .. ' ' .. tostring({controls}.SoundToggle.components.Toggle.IsOn) .. ' ' .. {controls}.MusicSlider.components.Slider.Value .. ' ' .. {controls}.SoundSlider.components.Slider.Value"));
        Assert.Equal("25%", lua.Eval("fake.settings().labels.SoundValue.Text"));
        lua.Run("fake.frame()");
        // Filling in the controls must not count as a change, or merely opening the panel would
        // write settings.
        Assert.Equal("0", lua.Eval("#fake.soundMgr.writes"));

        lua.Run($"{controls}.MusicToggle.components.Toggle.IsOn = true; {controls}.SoundSlider.components.Slider.Value = 0.5; fake.frame()");
        // Two controls changed in one frame give exactly two writes, and the untouched ones give
        // none.
        Assert.Equal("music_muted sound_volume", lua.Eval("table.concat(fake.soundMgr.writes, ' ')"));
        Assert.Equal("false 0.5", lua.Eval("tostring(fake.soundMgr.musicMuted) .. ' ' .. fake.soundMgr.soundVolume"));
        Assert.Equal("50%", lua.Eval("fake.settings().labels.SoundValue.Text"));

        lua.Run("fake.click('CloseButton')");
        Assert.Equal("false", lua.Eval("fake.settings().root.IsAlive"));
        Assert.Equal("0", lua.Eval("fake.errors()"));
    }
}
