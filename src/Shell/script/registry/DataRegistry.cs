/*
 * Adds DataMgr, its two delegate types and the static helpers of ZipMgr and TimeMgr to the
 * registry it is given, so scripts can reach them by name.
 */
using GameShell.Scripting;

namespace GameShell.script.registry;

/// <summary>Design-data tables and their small companions: zip extraction and the millisecond clock.</summary>
internal static class DataRegistry
{
    public static void Register(LuaRegistry r)
    {
        // Instance is a StaticField here, while ResMgr, LuaMgr and SdkMgr register theirs as
        // StaticReadOnly.
        r.Type<DataMgr>()
            .Method("InitDataLua")
            .Static("UnZipByte", "DoUnZipString", "UnZipString", "UnZipExcelData")
            .StaticField("Instance")
            .Field("texts");
        r.Delegate<DataMgr.TableInit>();
        r.Delegate<DataMgr.ItemClick>();

        r.Type(typeof(ZipMgr)).Static("UnZipExcelData", "UnZip");
        r.Type(typeof(TimeMgr)).Static("getTimeMillons");
    }
}
