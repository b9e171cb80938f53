/*
 * Tests the lookups built on the manager: ResMgr, SpriteMgr and the asset resolver used when
 * templates are instantiated. Loading a bundle through the host fills the manager's asset cache,
 * and the lookups then read it by paths such as Data/x.txt. ResMgr.Instance lives in the host's
 * world and is destroyed with it, so the host comes first in each test.
 */
using GameShell.Engine.Assets;
using GameShell.Engine.Templates;
using static GameShell.Tests.resources.TestContent;

namespace GameShell.Tests.resources;

public sealed class ResMgrTests
{
    [Fact]
    public void GetAssetCacheLogsTheNameAndTypeNameEvenWhenNothingIsCached()
    {
        using var host = new ResourceHost();
        Assert.Null(ResMgr.Instance.GetAssetCache("Data/dataobj.prefab", "GameObject"));
        Assert.Contains("GetAssetCache:Data/dataobj.prefab-GameObject", host.Log.Lines);
        var text = new TextAsset("x", "y");
        host.Manager.AddAssetCache("Data/x.txt", text);
        // An empty type name does not hinder the lookup; the logged line just ends in a bare dash.
        Assert.Same(text, ResMgr.Instance.GetAssetCache("Data/x.txt", ""));
        Assert.Contains("GetAssetCache:Data/x.txt-", host.Log.Lines);
    }

    [Fact]
    public void LoadAssetBundleAsyncCallsBackInTheFrameTheBundleAssetsAreCached()
    {
        using var host = new ResourceHost();
        host.Initialize();
        Asset? seen = null;
        long calledIn = -1;
        ResMgr.Instance.LoadAssetBundleAsync(Data, () =>
        {
            seen = ResMgr.Instance.GetAssetCache("Data/dataobj.prefab", "GameObject");
            calledIn = host.World.Time.FrameCount;
        });
        // The null callback is refused in the call itself, not in a later frame when the bundle is
        // ready.
        Assert.Throws<ArgumentNullException>(() => ResMgr.Instance.LoadAssetBundleAsync(Data, null!));
        host.StepUntil(() => seen is not null);
        Assert.IsType<Template>(seen);
        // The frame count has already moved on when Step returns, so the frame that just ran is
        // FrameCount - 1. Equality means the callback ran in that frame and found the asset
        // already cached.
        Assert.Equal(host.World.Time.FrameCount - 1, calledIn);
    }

    [Fact]
    public void FindMaterialTakesTheFirstOfEqualNames()
    {
        using var host = new ResourceHost(withContent: false);
        var first = new Material("gray", "Unlit");
        var second = new Material("gray", "Other");
        var mgr = ResMgr.Instance;
        // Searching before the materials list is assigned throws, which differs from the null
        // returned for a name that is not in the list.
        Assert.Throws<InvalidOperationException>(() => mgr.findMaterial("gray"));
        // The search has to step over a null entry and over a name that differs only in case
        // before it reaches the first of the two equal names.
        mgr.materials = [null, new Material("Gray", "Unlit"), first, second];
        Assert.Same(first, mgr.findMaterial("gray"));
        Assert.Null(mgr.findMaterial("missing"));
    }

    [Fact]
    public void GetSpriteFindsSpritesOfTheMainAtlasByName()
    {
        using var host = new ResourceHost();
        // Before the atlas bundle is loaded there is nothing to search, and the answer is null
        // rather than an exception.
        Assert.Null(SpriteMgr.getSprite("btn"));
        host.Initialize();
        host.Load(Atlas);
        var sprite = SpriteMgr.getSprite("btn")!;
        Assert.Equal("btn", sprite.Name);
        Assert.Equal(new System.Numerics.Vector2(4, 2), sprite.NativeSize);
        Assert.Null(SpriteMgr.getSprite("nope"));
        Assert.Contains("GetAssetCache:SpriteAtlas/ui_main.spriteatlas-SpriteAtlas", host.Log.Lines);
        // Replaces the cached atlas with an asset of another type. The cast then throws, so a
        // wrong type is not mistaken for a missing sprite.
        host.Manager.AddAssetCache("SpriteAtlas/ui_main.spriteatlas", new TextAsset("x", "y"));
        Assert.Throws<InvalidCastException>(() => SpriteMgr.getSprite("btn"));
    }

    [Fact]
    public void SetImagetSpriteSwapsTheSpriteAndResizesOnlyWhenAsked()
    {
        using var host = new ResourceHost();
        host.Initialize();
        host.Load(Atlas);
        var image = new GameShell.Engine.Core.SceneObject("img", ui: true).AddComponent<GameShell.Engine.UI.Image>();
        // A size unlike the sprite's native 4 by 2 makes it visible whether the call resized the
        // image.
        image.SceneObject.UiRect!.SizeDelta = new System.Numerics.Vector2(50, 50);
        SpriteMgr.setImagetSprite(image, "btn", false);
        Assert.Same(SpriteMgr.getSprite("btn"), image.Sprite);
        Assert.Equal(new System.Numerics.Vector2(50, 50), image.SceneObject.UiRect.SizeDelta);
        SpriteMgr.setImagetSprite(image, "btn", true);
        Assert.Equal(new System.Numerics.Vector2(4, 2), image.SceneObject.UiRect.SizeDelta);
    }

    [Fact]
    public void TemplatesFromTheCacheGetTheirAtlasSpritesAndWholeTextureSprites()
    {
        using var host = new ResourceHost();
        var registry = new ComponentRegistry().Register<SpriteHolder>();
        host.Initialize();
        // All the bundles are loaded up front, so the references inside the templates can be
        // resolved from the asset cache.
        foreach (string bundle in new[] { Atlas, Ui, Effect, Map }) host.Load(bundle);
        var atlas = (SpriteAtlas)host.Manager.GetAssetCache("SpriteAtlas/ui_main.spriteatlas")!;

        var lobby = Instantiate("UI/Lobby.prefab");
        Assert.Same(atlas.GetSprite("btn"), lobby.GetComponent<SpriteHolder>()!.sprite);

        // Two separate instances of the template share one sprite: the resolver wraps the whole 3
        // by 3 texture once and returns the same object again.
        var first = Instantiate("Map/level.prefab").GetComponent<SpriteHolder>()!.sprite!;
        var second = Instantiate("Map/level.prefab").GetComponent<SpriteHolder>()!.sprite!;
        Assert.Same(host.Manager.GetAssetCache("Effect/spark.png"), first.Texture);
        Assert.Same(first, second);
        Assert.Equal(new System.Numerics.Vector2(3, 3), first.NativeSize);

        Assert.Null(host.Manager.AssetResolver.Resolve("Role/hero.prefab", null, typeof(Template)));
        // The resolver also takes the full project path and finds the same cached object as the
        // short path does.
        Assert.Same(atlas, host.Manager.AssetResolver.Resolve("Assets/AssetsPackage/SpriteAtlas/ui_main.spriteatlas", null, typeof(Asset)));
        // Asking for a sprite in a text asset gives null instead of a failed cast.
        Assert.Null(host.Manager.AssetResolver.Resolve("Data/table.json", "btn", typeof(Sprite)));

        GameShell.Engine.Core.SceneObject Instantiate(string path)
        {
            var template = (Template)host.Manager.GetAssetCache(path)!;
            return TemplateInstantiator.Instantiate(TemplateDocument.Parse(template.Json, template.Name), assets: host.Manager.AssetResolver, registry: registry);
        }
    }

    [Fact]
    public void ATemplateFindsTheAssetsOfTheBundleItDependsOn()
    {
        using var host = new ResourceHost();
        var registry = new ComponentRegistry().Register<SpriteHolder>();
        host.Initialize();
        // Both bundles are made resident before the load; host.Load disposes its loader at the
        // end, and they must stay loaded for the checks that follow.
        host.Manager.SetAssetBundleResident(Map, true);
        host.Manager.SetAssetBundleResident(Effect, true);
        host.Load(Map);
        Assert.True(host.Manager.IsAssetBundleLoaded(Effect));
        // Loading Map brings in Effect as a dependency, but the assets of a dependency are not put
        // in the cache.
        Assert.Null(host.Manager.GetAssetCache("Effect/spark.png"));

        var template = (Template)host.Manager.GetAssetCache("Map/level.prefab")!;
        var level = TemplateInstantiator.Instantiate(TemplateDocument.Parse(template.Json, template.Name), assets: host.Manager.AssetResolver, registry: registry);
        var sprite = level.GetComponent<SpriteHolder>()!.sprite;
        Assert.NotNull(sprite);
        // With nothing cached, the resolver has gone to the loaded Effect bundle itself, so the
        // sprite's texture is the very object that the bundle returns.
        Assert.Same(host.Manager.GetAssetBundleCache(Effect)!.LoadAsset("Assets/AssetsPackage/Effect/spark.png"), sprite.Texture);
        Assert.Null(host.Manager.AssetResolver.Resolve("Effect/none.png", null, typeof(Sprite)));
    }
}
