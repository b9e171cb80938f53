using System.Runtime.CompilerServices;
using GameShell.Engine.Animation;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;

/// <summary>
/// Watches registered one-off clip playbacks after every frame's updates and tells each script callback the clip's
/// frame, and once more when it has finished; finished records go to a pool for reuse.
/// </summary>
public sealed class AnimationMgr : ComponentSingleton<AnimationMgr>
{
    // The class-level instance, one per world so that separate worlds (and parallel tests) never see each other's.
    private static readonly ConditionalWeakTable<World, AnimationMgr> animationMgr = new();

    private readonly List<AnimationObj> listRequest = new();
    private readonly List<AnimationObj> listRequestAdd = new();
    private readonly List<AnimationObj> listRequestDispose = new();

    /// <summary>A clear-all request for the next update.</summary>
    public bool isClearAll;

    public bool ClearAllAni
    {
        get => isClearAll;
        set => isClearAll = value;
    }

    /// <summary>The manager that registrations go to; none before an <see cref="AnimationMgr"/> has had its first frame.</summary>
    public static AnimationMgr? GetInstance() =>
        World.HasCurrent && animationMgr.TryGetValue(World.Current, out var mgr) && mgr.IsAlive ? mgr : null;

    protected override void OnFirstFrame() => animationMgr.AddOrUpdate(World, this);

    /// <summary>Takes the oldest pooled record, or none when the pool is empty.</summary>
    public AnimationObj? GetObj()
    {
        if (listRequestDispose.Count == 0) return null;
        var obj = listRequestDispose[0];
        listRequestDispose.RemoveAt(0);
        return obj;
    }

    /// <summary>
    /// Watches the playback of <paramref name="clipName"/> on <paramref name="ani"/> (which the caller has started) from the
    /// next after-frame update on. A looping clip never ends and is refused with "ani is loop model:" and its name.
    /// </summary>
    /// <exception cref="NullReferenceException">No manager has had its first frame, or <paramref name="ani"/> is none.</exception>
    public static void PlayAniCallBack(ClipPlayer ani, string clipName, AnimationObj.AniUpdateCall call, bool isCanClear)
    {
        var mgr = GetInstance();
        var state = ani.GetState(clipName);
        if (state is null)
        {
            Log.Error($"PlayAniCallBack: {ani.SceneObject.Name} has no clip named \"{clipName}\"");
            return;
        }
        if (ani.EffectiveWrapMode(state) == AnimationWrapMode.Loop)
        {
            Log.Error("ani is loop model:" + clipName);
            return;
        }
        var obj = mgr!.GetObj() ?? new AnimationObj(ani, clipName, call);
        obj.ani = ani;
        obj.action = call;
        obj.clipName = clipName;
        obj.isFinish = false;
        obj.isCanClear = isCanClear;
        obj.frameCurrent = 0;
        obj.aniClip = state.Clip;
        mgr.listRequestAdd.Add(obj);
    }

    protected override void OnLateUpdate()
    {
        if (isClearAll)
        {
            isClearAll = false;
            listRequestAdd.RemoveAll(static o => o.isCanClear);
            foreach (var o in listRequest)
                if (o.isCanClear) o.isFinish = true;
        }
        else
        {
            listRequest.AddRange(listRequestAdd);
            listRequestAdd.Clear();
            if (listRequest.Count == 0) return;
            // A callback may register a new playback: it joins listRequestAdd, not this walk.
            for (int i = 0; i < listRequest.Count; i++)
            {
                var o = listRequest[i];
                try { o.updateFrame(); }
                catch (Exception ex) { Log.Error($"AnimationMgr: {o.clipName}", ex); o.isFinish = true; }
            }
        }
        for (int i = 0; i < listRequest.Count; i++)
            if (listRequest[i].isFinish) listRequestDispose.Add(listRequest[i]);
        listRequest.RemoveAll(static o => o.isFinish);
    }
}
