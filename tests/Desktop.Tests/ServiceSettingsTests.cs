/*
 * Checks how the WebSocket URL is chosen and passed on: a configured one wins, an empty one gives
 * way to the content server's endpoint. ApplyServiceSettings writes the result to static members
 * of ShellConfig, which outlive the test, so each case applies its settings and reads them back at
 * once.
 */
namespace GameShell.Desktop.Tests;

/// <summary>The game-server settings the shell reads: the WebSocket URL (with its embedded default) and the script key.</summary>
public class ServiceSettingsTests
{
    [Theory]
    [InlineData("", "ws://127.0.0.1:5000/websocket", "ws://127.0.0.1:5000/websocket")]
    [InlineData("wss://game.example/websocket", "ws://127.0.0.1:5000/websocket", "wss://game.example/websocket")]
    [InlineData("", "", "")]
    public void AnEmptyWebSocketUrlMeansTheContentServersEndpoint(string configured, string server, string expected)
    {
        var settings = ShellSettings.Load("absent.json", ["--WebSocketUrl=" + configured, "--ScriptKey=k3y"]);

        EmbeddedContentServer.ApplyServiceSettings(settings, server);

        Assert.Equal(expected, ShellConfig.WebSocketUrl);
        Assert.Equal("k3y", ShellConfig.ScriptKey);
    }

    /// <summary>
    /// The scheme follows the server's, http to ws and https to wss. The port is kept, and a
    /// trailing slash does not lead to a double one before "websocket". Without a server there is
    /// no URL.
    /// </summary>
    [Theory]
    [InlineData("http://cdn.example:8080", "ws://cdn.example:8080/websocket")]
    [InlineData("https://cdn.example/", "wss://cdn.example/websocket")]
    [InlineData("", "")]
    public void AConfiguredContentServerHasItsWebSocketBesideIt(string contentServer, string expected) =>
        Assert.Equal(expected, EmbeddedContentServer.ContentServerWebSocketUrl(contentServer));
}
