using System.Collections;
using AssetBundles;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.Tasks;

/// <summary>
/// Delivers design-data tables to the scripts as (name, text) pairs: the entries of "Data/design_data.zip" all in one
/// frame, the text assets of the data object one per frame, or one gzip + Base64 string. The host never parses a table.
/// </summary>
public class DataMgr : Behaviour
{
    public const string ArchivePath = "Data/design_data.zip";

    private static readonly ContextKey<DataMgr?> InstanceKey = new("DataMgr.Instance", null);

    /// <summary>The last created manager of this game; replaced by every new one, never cleared.</summary>
    public static DataMgr? Instance
    {
        get => InstanceKey.Value;
        set => InstanceKey.Value = value;
    }

    /// <summary>Tables for <see cref="InitDataLua"/>, set on the data object's template.</summary>
    public TextAsset?[]? texts;

    public delegate void TableInit(string name, string strContent);

    /// <summary>Declared for the scripts; the host never calls it.</summary>
    public delegate void ItemClick(SceneObject go, int index);

    protected override void OnCreate() => SceneObject.World.Context.Set(InstanceKey, this);

    /// <summary>Delivers <see cref="texts"/> one per frame, at the end of each frame, then calls <paramref name="initOk"/>.</summary>
    public void InitDataLua(TableInit tableInit, Action initOk) => StartTask(InitTable(tableInit, initOk));

    private IEnumerator InitTable(TableInit tableInit, Action initOk)
    {
        var assets = texts ?? throw new InvalidOperationException("InitDataLua: the data object has no texts");
        for (int index = 0; ; index++)
        {
            if (index >= assets.Length)
            {
                initOk?.Invoke();
                yield break;
            }
            yield return Wait.EndOfFrame;
            var asset = assets[index] ?? throw new InvalidOperationException($"InitDataLua: texts[{index}] is empty");
            tableInit(asset.Name, asset.Text);
        }
    }

    /// <summary>Reads the design-data archive (persistent copy first) and delivers every entry in one frame, then <paramref name="initOk"/>.</summary>
    public static void UnZipExcelData(TableInit initCall, Action initOk) => StartOnBoot(wwwReadzip(initCall, initOk));

    /// <summary>At the end of this frame, decodes <paramref name="str"/> (Base64 of a gzip stream) and calls <paramref name="callBack"/> with its text.</summary>
    public static void DoUnZipString(string str, Action<string> callBack) => StartOnBoot(UnZipString(str, callBack));

    /// <summary>The task of <see cref="DoUnZipString"/>, not started.</summary>
    public static IEnumerator UnZipString(string str, Action<string> callBack)
    {
        yield return Wait.EndOfFrame;
        byte[] data;
        try
        {
            data = Convert.FromBase64String(str ?? "");
        }
        catch (FormatException ex)
        {
            Log.Error("UnZipString: the text is not Base64: " + ex.Message);
            yield break;
        }
        string text;
        try
        {
            text = DesignData.Gunzip(data);
        }
        catch (InvalidDataException ex)
        {
            Log.Error("UnZipString: " + ex.Message);
            yield break;
        }
        callBack?.Invoke(text);
    }

    /// <summary>Decompresses one gzip stream and calls <paramref name="callBack"/> with its UTF-8 text at once.</summary>
    /// <exception cref="InvalidDataException">The bytes are not one whole gzip stream within the size bound.</exception>
    public static void UnZipByte(byte[] dataZip, Action<string> callBack)
    {
        ArgumentNullException.ThrowIfNull(dataZip);
        string text = DesignData.Gunzip(dataZip);
        callBack?.Invoke(text);
    }

    private static IEnumerator wwwReadzip(TableInit initCall, Action initOk)
    {
        string location = AssetBundleUtility.GetAssetBundleFileUrlExcel(ArchivePath);
        Log.Info("UnZipExcelData:" + location + "-" + File.Exists(location));
        using var request = WebRequest.Get(location);
        yield return request;
        // A failed request has no bytes: the archive then reads as empty and nothing is delivered.
        var bytes = request.Bytes ?? [];
        if (DesignData.ReadArchive(bytes, location, (name, text) => initCall(name, text))) initOk?.Invoke();
    }

    /// <summary>Runs a delivery on the boot component, so it ends with it; without one (tests, tools) on the world itself.</summary>
    private static void StartOnBoot(IEnumerator routine)
    {
        var world = World.Current;
        var boot = world.FindObjectOfType<GameLaunch>();
        if (boot is { IsAlive: true }) boot.StartTask(routine);
        else world.Tasks.Start(routine);
    }
}
