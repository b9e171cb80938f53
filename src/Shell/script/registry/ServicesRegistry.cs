/*
 * Exposes SdkMgr, the bridge for device SDK calls, with its read-only Instance and the SdkCallJson
 * delegate type used for callbacks.
 */
using GameShell.Scripting;

namespace GameShell.script.registry;

/// <summary>Device and network services.</summary>
internal static class ServicesRegistry
{
    public static void Register(LuaRegistry r)
    {
        r.Type<SdkMgr>()
            .Method("InitCallBrige", "TestCallSdk", "CallSdkFunc", "OnSdkCallJson", "OnSdkCallTest")
            .StaticReadOnly("Instance");
        r.Delegate<SdkMgr.SdkCallJson>();
    }
}
