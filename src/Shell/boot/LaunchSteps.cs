/// <summary>
/// The launch's bundle sequence as data: for each step, the loading text it shows, the bundle it loads and what it
/// waits for before the next step. The launch component runs it from top to bottom.
/// </summary>
public static class LaunchSteps
{
    /// <summary>Stands for the script bundle, whose file name the script environment gives.</summary>
    public const string ScriptBundle = "*lua";

    /// <summary>How much each shown text advances the bar.</summary>
    public const float ShowValue = 8;

    /// <summary>One step: the loader of the step before released, <see cref="Show"/>, <see cref="Load"/>, then the wait.</summary>
    public readonly record struct Step(LaunchStep Name, LaunchWait Then, string? Show = null, string? Load = null, bool Release = false);

    public static readonly IReadOnlyList<Step> All =
    [
        new(LaunchStep.ReadPackageName, LaunchWait.NestedTask),
        new(LaunchStep.ShowResourceManager, LaunchWait.EndOfFrame, Show: "初始化资源管理"),
        new(LaunchStep.InitializeResourceManager, LaunchWait.NestedTask),
        new(LaunchStep.LogResourceManagerTime, LaunchWait.EndOfFrame),
        new(LaunchStep.ShowScripts, LaunchWait.EndOfFrame, Show: "初始化lua"),
        new(LaunchStep.LoadScriptBundle, LaunchWait.Loader, Load: ScriptBundle),
        new(LaunchStep.ReleaseScriptLoader, LaunchWait.EndOfFrame, Release: true),
        new(LaunchStep.ShowAtlas, LaunchWait.EndOfFrame, Show: "初始化图集"),
        new(LaunchStep.LoadAtlas, LaunchWait.Loader, Load: "spriteatlas"),
        new(LaunchStep.ReleaseAtlasLoader, LaunchWait.EndOfFrame, Release: true),
        new(LaunchStep.ShowSound, LaunchWait.EndOfFrame, Show: "初始化声音"),
        new(LaunchStep.LoadSound, LaunchWait.Loader, Load: "sound"),
        new(LaunchStep.ReleaseSoundLoader, LaunchWait.EndOfFrame, Release: true),
        new(LaunchStep.ShowData, LaunchWait.EndOfFrame, Show: "初始化数据"),
        new(LaunchStep.LoadData, LaunchWait.Loader, Load: "data"),
        new(LaunchStep.ReleaseDataLoaderAndMakeDataObject, LaunchWait.EndOfFrame, Release: true),
        new(LaunchStep.ShowUi, LaunchWait.EndOfFrame, Show: "初始化UI"),
        new(LaunchStep.LoadUi, LaunchWait.Loader, Load: "ui"),
        new(LaunchStep.ReleaseUiLoader, LaunchWait.EndOfFrame, Release: true),
        // The role bundle is requested in the same frame as its text.
        new(LaunchStep.ShowAndLoadRole, LaunchWait.Loader, Show: "初始化角色", Load: "role"),
        new(LaunchStep.ReleaseRoleLoader, LaunchWait.EndOfFrame, Release: true),
        new(LaunchStep.ShowEffect, LaunchWait.EndOfFrame, Show: "初始化特效"),
        new(LaunchStep.LoadEffect, LaunchWait.Loader, Load: "effect"),
        new(LaunchStep.ReleaseEffectLoader, LaunchWait.EndOfFrame, Release: true),
        new(LaunchStep.ShowValues, LaunchWait.EndOfFrame, Show: "加载数值"),
        new(LaunchStep.Settle, LaunchWait.EndOfFrame),
        new(LaunchStep.EnterScripts, LaunchWait.None),
    ];
}
