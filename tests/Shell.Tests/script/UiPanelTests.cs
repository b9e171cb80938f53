/*
 * Pins down what scripts can rely on in MyUIPanel and MyLuaObject: name clean-up, lookups by name,
 * hiding, lifecycle callbacks and button listeners. The tests open a world of their own before
 * creating scene objects and dispose of it at the end. Panels are built either by hand, with the
 * lists assigned directly, or from JSON templates through TemplateInstantiator and the shared
 * Components registry. Only the callback test steps the world; the others check effects that are
 * visible at once.
 */
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Templates;
using GameShell.Engine.UI;

namespace GameShell.Tests.script;

public sealed class UiPanelTests
{
    /// <summary>
    /// Templates name component types by string ("MyUIPanel", "Button", "TextLabel"), so this
    /// registry has to know them before a template is instantiated. The UI components are
    /// registered first and the result is handed on to the shell's own registration.
    /// </summary>
    private static readonly ComponentRegistry Components = ShellComponents.Register(UiComponents.RegisterAll(new ComponentRegistry()));

    private static World NewWorld() => new(new ManualClock());

    /// <summary>
    /// Parents the new object but puts it in no panel list; a finder sees it only once the test
    /// adds it to one.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, ui: true);
        o.SetParent(parent);
        return o;
    }

    [Theory]
    [InlineData("LoginPanel(Clone)", null, "LoginPanel", "LoginPanel")]
    [InlineData("LoginPanel(Clone)", "   ", "LoginPanel", "LoginPanel")]
    [InlineData("LoginPanel(Clone)", "", "LoginPanel", "LoginPanel")]
    [InlineData("LoginPanel(Clone)", "Login", "LoginPanel", "Login")]
    [InlineData("Shop(Clone)(Clone)", null, "Shop", "Shop")]
    [InlineData("Plain", null, "Plain", "Plain")]
    public void APanelTemplateDropsCloneFromItsNameAndFillsABlankScriptName(string objectName, string? nameForLua, string cleaned, string scriptName)
    {
        using var world = NewWorld();
        // A null row leaves the field out altogether, while the blank rows write it as blank text;
        // both must end with the cleaned object name. For "Login" the component becomes { "type":
        // "MyUIPanel", "fields": { "nameForLua": "Login" } }, and that name is kept.
        string field = nameForLua is null ? "" : $$""", "fields": { "nameForLua": "{{nameForLua}}" }""";
        var doc = TemplateDocument.Parse($$"""{ "root": { "name": "{{objectName}}", "components": [ { "type": "MyUIPanel"{{field}} } ] } }""", "panel");
        var panel = TemplateInstantiator.Instantiate(doc, registry: Components).GetComponent<MyUIPanel>()!;
        Assert.Equal(cleaned, panel.SceneObject.Name);
        Assert.Equal(scriptName, panel.nameForLua);
    }

    [Fact]
    public void AnInstantiatedPanelLosesTheCloneSuffixAtItsCreationAndAgainOnStartInit()
    {
        using var world = NewWorld();
        var original = new SceneObject("LoginPanel", ui: true);
        // Clearing the script name on the original means that the "LoginPanel" found on the copy
        // has to come from the copy's own object name.
        original.AddComponent<MyUIPanel>().nameForLua = null;
        var copy = SceneObject.Instantiate(original);
        var panel = copy.GetComponent<MyUIPanel>()!;
        Assert.Equal("LoginPanel", copy.Name);
        Assert.Equal("LoginPanel", panel.nameForLua);
        copy.Name = "Renamed(Clone)";
        // StartInit cleans the object name again but fills only a blank script name, so nameForLua
        // stays "LoginPanel" although the object is now "Renamed".
        panel.StartInit(null);
        Assert.Equal("Renamed", copy.Name);
        Assert.Equal("LoginPanel", panel.nameForLua);
    }

    [Fact]
    public void TheNameSearchIgnoresCaseSkipsMissingEntriesAndPrefersTheEarliest()
    {
        using var world = NewWorld();
        var root = new SceneObject("Panel", ui: true);
        var panel = root.AddComponent<MyUIPanel>();
        var gone = Child(root, "btn_ok");
        var first = Child(root, "btn_OK");
        var second = Child(root, "BTN_OK");
        var padded = Child(root, " title ");
        var clone = Child(root, "Icon(Clone)");
        gone.Destroy();
        // The null and the destroyed entry come before the two live matches, so finding first
        // shows that both are skipped and that list order decides between names differing only in
        // case.
        panel.m_lstGameObj = [null, gone, first, second, padded, clone];
        Assert.Same(first, panel.findGameObj("BTN_ok"));
        // Apart from case, names must match exactly: neither the spaces around " title " nor the
        // "(Clone)" of a listed object is stripped for the search.
        Assert.Null(panel.findGameObj("title"));
        Assert.Same(padded, panel.findGameObj(" TITLE "));
        Assert.Null(panel.findGameObj("Icon"));
        Assert.Same(clone, panel.findGameObj("icon(clone)"));
        panel.m_lstGameObj = null;
        Assert.Null(panel.findGameObj("btn_ok"));
    }

    [Fact]
    public void ButtonsAndLabelsAreFoundInTheirListsOrOnTheListedObjectOfThatName()
    {
        using var world = NewWorld();
        var root = new SceneObject("Panel", ui: true);
        var panel = root.AddComponent<MyUIPanel>();
        var listedButton = Child(root, "Listed").AddComponent<Button>();
        var start = Child(root, "Start");
        var startButton = start.AddComponent<Button>();
        var startLabel = start.AddComponent<TextLabel>();
        var bare = Child(root, "Bare");
        // The object "Listed" is absent from m_lstGameObj, so its button can only be found through
        // the button list. "Start" is the reverse case: its button and label are found by taking
        // the component from the listed object.
        panel.m_lstUIButton = [listedButton];
        panel.m_lstGameObj = [start, bare];
        Assert.Same(listedButton, panel.findUIButton("listed"));
        Assert.Same(startButton, panel.findUIButton("start"));
        Assert.Same(startLabel, panel.findUILable("START"));
        // "Bare" is listed but carries no Button, and "Nowhere" is not listed; both give null
        // rather than an exception.
        Assert.Null(panel.findUIButton("Bare"));
        Assert.Null(panel.findUIButton("Nowhere"));
        panel.m_lstLabel = null;
        Assert.Same(startLabel, panel.findUILable("Start"));
    }

    [Fact]
    public void SpritesAndTexturesAreFoundByTheirAssetNamesOnly()
    {
        using var world = NewWorld();
        var panel = new SceneObject("Panel", ui: true).AddComponent<MyUIPanel>();
        var texture = new Texture("Bg", 1, 1, new byte[4]);
        var sprite = new Sprite("Star", texture);
        panel.m_lstSprite = [sprite];
        panel.m_lstTexture = [texture];
        // Listing an object called "Moon" shows that sprites and textures, unlike buttons and
        // labels, are not looked up by way of the object list.
        panel.m_lstGameObj = [new SceneObject("Moon")];
        Assert.Same(sprite, panel.findUISprite("star"));
        Assert.Same(texture, panel.findUITexture("BG"));
        Assert.Null(panel.findUISprite("Moon"));
        Assert.Null(panel.findUITexture("Moon"));
        // The destroyed sprite is still in m_lstSprite, so the null result shows that the search
        // passes over destroyed assets.
        sprite.Destroy();
        Assert.Null(panel.findUISprite("Star"));
    }

    [Fact]
    public void HiddenAllObjDeactivatesEveryListedObject()
    {
        using var world = NewWorld();
        var root = new SceneObject("Panel", ui: true);
        var panel = root.AddComponent<MyUIPanel>();
        var a = Child(root, "A");
        var b = Child(root, "B");
        var gone = Child(root, "Gone");
        gone.Destroy();
        // The null and the destroyed entry stand before b, so hiding must go on past them. The
        // root stays active because it is not listed itself, and a null list further down must
        // simply not throw.
        panel.m_lstGameObj = [a, null, gone, b];
        panel.HiddenAllObj();
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.True(root.ActiveSelf);
        panel.m_lstGameObj = null;
        panel.HiddenAllObj();
    }

    [Fact]
    public void ATemplateFillsThePanelListsByReference()
    {
        using var world = NewWorld();
        // A "ref" alone yields the scene object of that name, and with "component" it yields that
        // component on it. The references stand before the children they name, so they must
        // resolve to objects declared later in the template.
        var doc = TemplateDocument.Parse("""
            { "root": { "name": "Lobby(Clone)", "rect": {}, "components": [ { "type": "MyUIPanel", "fields": {
                "m_lstGameObj": [ { "ref": "Start" }, { "ref": "Title" } ],
                "m_lstLabel": [ { "ref": "Title", "component": "TextLabel" } ],
                "m_lstUIButton": [ { "ref": "Start", "component": "Button" } ] } } ],
              "children": [
                { "name": "Start", "rect": {}, "components": [ { "type": "Button" } ] },
                { "name": "Title", "rect": {}, "components": [ { "type": "TextLabel" } ] } ] } }
            """, "lobby");
        var root = TemplateInstantiator.Instantiate(doc, registry: Components);
        var panel = root.GetComponent<MyUIPanel>()!;
        Assert.Equal("Lobby", panel.nameForLua);
        Assert.Same(root.Find("Start")!.GetComponent<Button>(), panel.findUIButton("start"));
        Assert.Same(root.Find("Title")!.GetComponent<TextLabel>(), panel.findUILable("title"));
        Assert.Same(root.Find("Title"), panel.findGameObj("TITLE"));
    }

    [Fact]
    public void LuaObjectCallbacksFollowEnableDisableAndDestroyAndAreClearedAfterDestruction()
    {
        using var world = NewWorld();
        var obj = new SceneObject("Item");
        var lua = obj.AddComponent<MyLuaObject>();
        var calls = new List<string>();
        // The callbacks are set after AddComponent, so an enable at creation would go unrecorded.
        // The expected list then reads in order: SetActive off and on, Enabled off and on, and
        // finally "disable" before "destroy" for the destruction. objStart adds no entry, even
        // with two steps in between.
        lua.objEnable = () => calls.Add("enable");
        lua.objDisable = () => calls.Add("disable");
        lua.objDestroy = () => calls.Add("destroy");
        lua.objStart = () => calls.Add("start");
        obj.SetActive(false);
        obj.SetActive(true);
        lua.Enabled = false;
        lua.Enabled = true;
        world.Step(2);
        obj.Destroy();
        world.Step();
        Assert.Equal(["disable", "enable", "disable", "enable", "disable", "destroy"], calls);
        Assert.Null(lua.objEnable);
        Assert.Null(lua.objDisable);
        Assert.Null(lua.objDestroy);
        Assert.Null(lua.objStart);
    }

    [Fact]
    public void LuaObjectFindersSearchItsOwnLists()
    {
        using var world = NewWorld();
        var root = new SceneObject("Item", ui: true);
        var lua = root.AddComponent<MyLuaObject>();
        var icon = Child(root, "Icon");
        var buy = Child(root, "Buy");
        var buyButton = buy.AddComponent<Button>();
        var label = buy.AddComponent<TextLabel>();
        lua.gameObjects = [icon, buy];
        Assert.Same(icon, lua.findObj("ICON"));
        Assert.Same(icon, lua.findGameObj("icon"));
        Assert.Same(buyButton, lua.findUIButton("buy"));
        Assert.Same(label, lua.findUILable("buy"));
        Assert.Null(lua.findUISprite("icon"));
        Assert.Null(lua.findUITexture("icon"));
        lua.setGameObjVisable("icon", false);
        Assert.False(icon.ActiveSelf);
        // Changing the visibility of an unknown name throws, whereas the finders return null for
        // one.
        Assert.Throws<NullReferenceException>(() => lua.setGameObjVisable("missing", true));
        lua.HiddenAllObj();
        Assert.False(buy.ActiveSelf);
        Assert.Same(lua, MyLuaObject.getLuaCom(root));
        // The icon is a child of the object that holds the component and still gives null, so
        // getLuaCom does not search upwards.
        Assert.Null(MyLuaObject.getLuaCom(icon));
    }

    [Fact]
    public void AddingAButtonListenerReplacesEveryEarlierListener()
    {
        using var world = NewWorld();
        var obj = new SceneObject("Button", ui: true);
        var button = obj.AddComponent<Button>();
        var clicks = new List<string>();
        // This listener stands for one that was there before scripts touched the button; the first
        // addButtonListener call must remove it, and the second call removes "first", leaving a
        // single entry after the click.
        button.OnClick.AddListener(() => clicks.Add("template"));
        MyLuaObject.addButtonListener(obj, () => clicks.Add("first"));
        MyLuaObject.addButtonListener(obj, () => clicks.Add("second"));
        button.Click();
        Assert.Equal(["second"], clicks);
        MyLuaObject.addButtonComListener(button, () => clicks.Add("third"));
        button.Click();
        Assert.Equal(["second", "third"], clicks);
        // A null callback still clears the earlier listeners and adds none, so this is how a
        // script detaches a button.
        MyLuaObject.addButtonComListener(button, null);
        Assert.Equal(0, button.OnClick.ListenerCount);
        MyLuaObject.addButtonDownListener(obj, () => clicks.Add("down"));
        MyLuaObject.addButtonUpListener(obj, () => clicks.Add("up"));
        // Down and up listeners are kept apart from OnClick, so its count is still 0 after both
        // calls. An object without a Button makes addButtonListener throw.
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.Throws<NullReferenceException>(() => MyLuaObject.addButtonListener(new SceneObject("plain"), () => { }));
    }
}
