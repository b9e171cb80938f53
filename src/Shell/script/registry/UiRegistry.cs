/*
 * Exposes the progress bar's methods and fields, and static helpers of two utility classes, to
 * scripts. Members are given as strings, so renaming one in its class means changing its string
 * here too.
 */
using GameShell.Scripting;

namespace GameShell.script.registry;

/// <summary>UI widgets and the script utility library.</summary>
internal static class UiRegistry
{
    public static void Register(LuaRegistry r)
    {
        r.Type<MyProgressBar>()
            .Method("updatePropValue", "updateFinish", "updateLoadTxt")
            .Field("PropMax", "PropValue", "Progress", "imageBG", "imageBar", "imageMask", "maskYMax", "maskYStart", "textProgress",
                "textShow", "progressTarget", "barSpeed");

        r.Type(typeof(TxtMgr)).Static("SetTextValue");

        r.Type(typeof(Tools)).Static("GetProbValueShow", "GetProbValue", "isNullString", "getPrefsValue", "setPrefsValue", "getDicValue");
    }
}
