/*
 * Drives the lobby's music, settings panel and chat strip through SampleGameRun, which clicks,
 * types and reads labels by scene path. The headless tests take the sound state from the voices of
 * the HeadlessAudioDevice, while the window test judges a screenshot by its pixels. For chat, a
 * plain ClientWebSocket joins the same server as a second player, with JoinAsync, SayAsync and
 * HeardAsync as its actions. Settings are carried from one run to the next by using the same site.
 */
using System.Net.WebSockets;
using System.Text;
using GameShell.Engine.Audio;
using GameShell.Engine.Raylib;

namespace GameShell.EndToEnd.Tests;

/// <summary>The lobby's sound, settings panel and chat strip, headless and in a window, and two programs chatting.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class LobbyChatTests
{
    private const string Gear = "LobbyPanel/TopBar/GearButton";
    /// <summary>
    /// Ends in a slash because control names are appended to it directly.
    /// </summary>
    private const string Settings = "SettingsPanel/Panel/";
    private const string ChatLines = "ChatStrip/Strip/Lines";

    /// <summary>
    /// Fails the test at once if the world plays through any other kind of device, since only this
    /// one is read for its voices.
    /// </summary>
    private static HeadlessAudioDevice Device(SampleGameRun run) => Assert.IsType<HeadlessAudioDevice>(AudioSystem.For(run.World).Device);

    /// <summary>
    /// Demands exactly one voice for the clip, so music that has stopped and music that was started
    /// twice both fail here.
    /// </summary>
    private static AudioVoiceState Voice(SampleGameRun run, string clipName) => Assert.Single(Device(run).Voices(), v => v.Clip!.Name.Contains(clipName, StringComparison.Ordinal));

    /// <summary>
    /// Looks the slider up in the scene, so the settings panel must be open.
    /// </summary>
    private static float SliderValue(SampleGameRun run, string name) => run.Find(Settings + name)!.GetComponent<Engine.UI.Slider>()!.Value;

    [Fact]
    public async Task TheLobbyMusicAndClicksPlayOnTheDeviceAndTheSettingsPanelChangesThem()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        using var run = new SampleGameRun(site);
        run.RunToLobby();
        // Reaching the lobby does not yet mean that the music has started, and Voice fails when
        // there is none.
        run.RunUntil(() => Device(run).Voices().Any(v => v.Clip!.Name.Contains("music_lobby", StringComparison.Ordinal)));
        var music = Voice(run, "music_lobby");
        Assert.Equal((true, 1f, 1f), (music.Loop, music.Volume, music.Pitch));

        // Taken right before the click, so that the music already started does not count and the
        // click must add exactly one.
        int before = Device(run).StartedCount;
        run.Click(Gear);
        Assert.NotNull(run.Find("SettingsPanel"));
        Assert.Equal(before + 1, Device(run).StartedCount); // the click sound
        run.Click(Settings + "MusicToggle");
        // Muting sets the volume to 0 but keeps the voice; Voice would fail here if the music had
        // been stopped.
        Assert.Equal(0f, Voice(run, "music_lobby").Volume);
        Assert.True(SoundMgr.getInstance().musicMuted);
        // Switches the music on again first, because a muted voice would stay at 0 whatever the
        // slider says. The click on the slider then sets it to about half, within the tolerance of
        // 0.05.
        run.Click(Settings + "MusicToggle");
        run.Click(Settings + "MusicSlider");
        Assert.Equal(0.5f, Voice(run, "music_lobby").Volume, 0.05f);
        Assert.Equal("50%", run.Text(Settings + "MusicValue"));
        run.Click(Settings + "CloseButton");
        run.Step(2);
        Assert.Null(run.Find("SettingsPanel"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public async Task SoundSettingsSurviveARestart()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        // The first run is disposed before the second is created on the same site, so what the
        // second one knows must come from stored settings.
        using (var first = new SampleGameRun(site))
        {
            first.RunToLobby();
            first.Click(Gear);
            first.Click(Settings + "SoundToggle");
            first.Click(Settings + "MusicSlider");
            Assert.Empty(first.Errors);
        }

        using var second = new SampleGameRun(site);
        second.RunToLobby();
        second.RunUntil(() => Device(second).Voices().Count > 0);
        var sound = SoundMgr.getInstance();
        Assert.True(sound.soundMuted);
        // Only the sound was muted, so this shows that the two mute flags are restored separately.
        Assert.False(sound.musicMuted);
        Assert.Equal(0.5f, sound.musicVolume, 0.05f);
        // No tolerance here: the voice, and the slider below, must carry the restored value
        // itself, even if that is not exactly 0.5.
        Assert.Equal(sound.musicVolume, Voice(second, "music_lobby").Volume);
        second.Click(Gear);
        Assert.Equal(sound.musicVolume, SliderValue(second, "MusicSlider"));
        Assert.False(second.Find(Settings + "SoundToggle")!.GetComponent<Engine.UI.Toggle>()!.IsOn);
        Assert.Empty(second.Errors);
    }

    [Fact]
    public async Task TheChatStripShowsWhatAnotherPlayerSaysAndSendsWhatThePlayerTypes()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        using var run = new SampleGameRun(site);
        run.RunToLobby();
        // Waits for the first line in the strip, so the game's own chat is connected before the
        // second player joins.
        run.RunUntil(() => run.Text(ChatLines).Contains("Hello!", StringComparison.Ordinal));
        // Blocking on purpose: the world and the script environment belong to this thread.
        using var bob = JoinAsync(site, "Bob").GetAwaiter().GetResult();
        SayAsync(bob, "anyone up for a round?").GetAwaiter().GetResult();
        run.RunUntil(() => run.Text(ChatLines).Contains("Bob: anyone up for a round?", StringComparison.Ordinal));
        // The two players are the game itself and the socket opened above.
        run.RunUntil(() => run.Text("LobbyPanel/Panel/Status").StartsWith("Server online, 2 players", StringComparison.Ordinal));

        run.TypeInto("ChatStrip/Strip/Input", "me!");
        run.Click("ChatStrip/Strip/SendButton");
        Assert.Equal("me!", HeardAsync(bob, "me!").GetAwaiter().GetResult());
        Assert.Empty(run.Errors);
    }

    /// <summary>Set to a folder to keep the screenshot there as lobby-chat.png (how docs/ gets it).</summary>
    private const string KeepScreenshotVariable = "GAMESHELL_LOBBY_SCREENSHOTS";

    [SampleGameWindowTheory]
    [InlineData("lobby-chat.png")]
    public async Task InAWindowTheSettingsPanelAndTheChatStripAreDrawnOverTheLobby(string fileName)
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 2);
        // The fixed size matters because the checks below read absolute pixel positions. Without
        // vertical sync or a frame limit the run is not slowed to display speed.
        using var window = RaylibWindow.Open(new RaylibWindowOptions { Width = 1280, Height = 720, Resizable = false, VSync = false, TargetFps = 0, EnableAudio = false });
        using var run = new SampleGameRun(site, window);
        run.RunToLobby();
        run.RunUntil(() => run.Text(ChatLines).Contains("Hello!", StringComparison.Ordinal));
        // Blocking on purpose: the world and the script environment belong to this thread.
        using var bob = JoinAsync(site, "Bob").GetAwaiter().GetResult();
        SayAsync(bob, "anyone up for a round?").GetAwaiter().GetResult();
        run.RunUntil(() => run.Text(ChatLines).Contains("Bob:", StringComparison.Ordinal));
        run.Click(Gear);
        run.Click(Settings + "SoundSlider");
        string shot = Path.Combine(site.Root, fileName);
        // This only asks for the picture; it is written while the following frames are drawn, so
        // the step must come before the file is read.
        window.RequestScreenshot(shot);
        run.Step(2);

        // Copied before the pixel checks, so the picture is kept even when one of them fails. An
        // unset or empty variable skips the copy.
        if (Environment.GetEnvironmentVariable(KeepScreenshotVariable) is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, fileName), overwrite: true);
        var picture = new Screenshot(shot);
        // The settings panel is light in the middle; its slider fill is the orange of the controls.
        var (r, g, b) = picture[640, 250];
        Assert.True(r > 200 && g > 190 && b > 170, $"the settings panel at (640, 250) is not light: {r},{g},{b}");
        (r, g, b) = picture[650, 390];
        Assert.True(r > 150 && g < 130 && b < 90, $"the sound slider's fill at (650, 390) is not orange: {r},{g},{b}");
        // The chat strip at the left, dimmed under the panel, holds light glyph pixels on its dark ground.
        int brightest = Enumerable.Range(40, 250).SelectMany(x => Enumerable.Range(480, 80).Select(y => picture[x, y])).Max(p => Math.Min(p.R, Math.Min(p.G, p.B)));
        // Each pixel counts by its weakest channel, and the highest of these is kept: (200, 190,
        // 90) counts as 90. A strong single colour therefore does not pass for light text. The
        // area scanned is x from 40 to 289 and y from 480 to 559.
        Assert.True(brightest > 80, $"no chat text in the strip: its lightest pixel has {brightest} in its weakest channel");
        (r, g, b) = picture[300, 300];
        Assert.True(r < 40 && g < 40 && b < 60, $"the chat strip's ground at (300, 300) is not dark: {r},{g},{b}");
        Assert.Empty(run.Errors);
    }

    private static async Task<ClientWebSocket> JoinAsync(SampleGameSite site, string name)
    {
        // The caller owns the connected socket and disposes it. The player's name travels in the
        // query string.
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(site.Server.WebSocketUrl + "?name=" + name), default);
        return socket;
    }

    /// <summary>
    /// Sends the bare text as one complete message, without the JSON wrapping that incoming chat
    /// lines have.
    /// </summary>
    private static Task SayAsync(ClientWebSocket socket, string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, default);

    /// <summary>Reads until a chat line with <paramref name="text"/> arrives and returns its text.</summary>
    private static async Task<string> HeardAsync(ClientWebSocket socket, string text)
    {
        // One limit of 20 seconds covers the whole loop and not each receive; when it runs out,
        // ReceiveAsync throws and the test fails instead of hanging.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var buffer = new byte[65536];
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, timeout.Token);
            string message = Encoding.UTF8.GetString(buffer, 0, result.Count);
            // The quoted word selects messages of the chat kind, so others that arrive in between
            // are skipped. What comes back is the text searched for, not the whole message.
            if (message.Contains("\"chat\"", StringComparison.Ordinal) && message.Contains(text, StringComparison.Ordinal)) return text;
        }
    }

}
