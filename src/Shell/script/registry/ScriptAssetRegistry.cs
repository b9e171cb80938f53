using GameShell.Engine.Assets;
using GameShell.Scripting;
using GameShell.script.hostapi;

namespace GameShell.script.registry;

/// <summary>The built-in resource folder and the data assets it and the bundles hold.</summary>
internal static class ScriptAssetRegistry
{
    public static void Register(LuaRegistry r)
    {
        r.Type<DataAsset>();
        r.Type(typeof(ScriptResources), "Resources").Static("Load");
    }
}
