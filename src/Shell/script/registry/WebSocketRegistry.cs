/*
 * Registers the socket component's script-facing members and callback types.
 */
using GameShell.Scripting;

namespace GameShell.script.registry;

/// <summary>The game server's WebSocket connection.</summary>
internal static class WebSocketRegistry
{
    public static void Register(LuaRegistry r)
    {
        r.Type<MyWebSocket>()
            .Static("getInstance")
            .Method("startConnetct", "DoClose", "SendMsg")
            .Field("isConnect")
            .StaticReadOnly("Instance");
        // These three are the callback types startConnetct takes after the URL, for open, received
        // text and error or close.
        r.Delegate<MyWebSocket.OnConnectOk>();
        r.Delegate<MyWebSocket.OnReciveCall>();
        r.Delegate<MyWebSocket.OnErrorCall>();
    }
}
