/*
 * Exercises the static Tools helpers against a live ScriptedScene, which supplies the world, UI
 * elements, simulated pointer, log and Lua environment. Helpers are called directly from C#, or as
 * host.Tools from script text after Set has published the objects the script names; Eval hands a
 * script value back and Run executes statements. Tests build their objects through Obj for plain
 * ones and through the scene's Element for ones with a UI rectangle. Where input or cameras are
 * involved, Step must advance the scene before the result is read.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Platform;
using GameShell.Engine.Scene3D;
using GameShell.Engine.UI;
using GameShell.Scripting;

namespace GameShell.Tests.ui;

public sealed class ToolsSceneTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, theory rows included, so objects, script
    /// globals and log lines in this scene do not carry over from one case to the next.
    /// </summary>
    private readonly ScriptedScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Creates the object in this scene's world. SetParent adds it after the children already
    /// there, so the order of calls fixes the child indices that tests rely on; without a parent it
    /// stays a root.
    /// </summary>
    private SceneObject Obj(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, world: _scene.World);
        if (parent is not null) o.SetParent(parent);
        return o;
    }

    [Fact]
    public void FindObjIgnoresLetterCaseAndAnswersNoneForNoMatchOrNoArray()
    {
        // Two names differ only in letter case, so the search has two candidates for "COIN_BOX"
        // and the assertion pins that the earlier one, index 1, wins.
        SceneObject[] objs = [Obj("alpha"), Obj("coin_box"), Obj("Coin_Box")];
        Assert.Same(objs[1], Tools.findObj("COIN_BOX", objs));
        Assert.Null(Tools.findObj("nothing", objs));
        Assert.Null(Tools.findObj("alpha", null));
        Assert.Null(Tools.findObj("alpha", []));
        // The same lookups through Lua show that a C# array passes as a script global, that nil
        // arrives as an absent array, and that a null result comes back as nil.
        _scene.Set("objs", objs);
        Assert.Equal("alpha", _scene.Eval("host.Tools.findObj('ALPHA', objs).Name"));
        Assert.Equal(true, _scene.Eval("host.Tools.findObj('ALPHA', nil) == nil"));
    }

    [Fact]
    public void HierarchyOperationsFindMoveAndOrderChildren()
    {
        var root = Obj("root");
        var first = Obj("first", root);
        Obj("second", root);
        var third = Obj("third", root);
        var leaf = Obj("leaf", third);
        // The path is relative to the given transform, with a slash between levels: root, then its
        // child "third", then "leaf".
        Assert.Same(leaf.Transform, Tools.findTransChild(root.Transform, "third/leaf"));
        Assert.Null(Tools.findTransChild(root.Transform, "third/none"));
        Assert.Same(third, Tools.getChild(root, 2));
        // Children start as first, second, third at 0, 1, 2. Moving "first" to the end gives it
        // index 2, which is also the returned value.
        Assert.Equal(2, Tools.setObjIndexTop(first));
        Assert.Same(first, root.GetChild(2));

        // Reparenting must keep the world position, so the local one is recomputed: with the
        // parent at x = 10, world x = 3 becomes local 3 - 10 = -7. A parent left at the origin
        // would not tell the two apart.
        root.Transform.Position = new Vector3(10, 0, 0);
        var mover = Obj("mover");
        mover.Transform.Position = new Vector3(3, 4, 5);
        Tools.setObjParent(mover, root.Transform);
        Assert.Same(root, mover.Parent);
        Assert.Equal(new Vector3(3, 4, 5), mover.Transform.Position);
        Assert.Equal(new Vector3(-7, 4, 5), mover.Transform.LocalPosition);
    }

    [Fact]
    public void GetComFindsAComponentByItsClassOrBaseClassName()
    {
        // Element also gives the object an Image and a UiRect as its transform, which is why
        // "Graphic" and "UiRect" can be found below although only a Button is added here.
        var o = _scene.Element("Button", 0, 0, 10, 10);
        var button = o.AddComponent<Button>();
        Assert.Same(button, Tools.getCom(o, "Button"));
        // A base class name matches too, so the lookup goes by inheritance and not just by the
        // exact class name.
        Assert.Same(button, Tools.getCom(o, "UiControl"));
        Assert.Same(o.GetComponent<Image>(), Tools.getCom(o, "Graphic"));
        Assert.Same(o.Transform, Tools.getCom(o, "UiRect"));
        Assert.Null(Tools.getCom(o, "Slider"));
    }

    [Fact]
    public void TheNullTestsTellAbsentFromDestroyed()
    {
        var gone = Obj("gone");
        // Destroying the object does not clear the C# reference. isNullGObj therefore counts it as
        // null, while isNullSysObj tests the bare reference and answers false.
        gone.Destroy();
        Assert.True(Tools.isNullGObj(null));
        Assert.True(Tools.isNullGObj(gone));
        Assert.False(Tools.isNullGObj(Obj("here")));
        Assert.True(Tools.isNullSysObj(null));
        Assert.False(Tools.isNullSysObj(gone));
        Assert.True(Tools.isNullObjArray(null));
        Assert.True(Tools.isNullObjArray([]));
        // Only the array itself and its length are judged: one destroyed element still makes it a
        // non-empty array.
        Assert.False(Tools.isNullObjArray([gone]));
    }

    [Fact]
    public void TransformsAndRectanglesAreResetSizedAndPlaced()
    {
        var o = Obj("o");
        // All three local values are moved off their defaults first, so a reset that skipped one
        // of them would fail the comparison.
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1);
        Tools.resetTransform(o.Transform);
        Assert.Equal((Vector3.Zero, Vector3.One, Quaternion.Identity), (o.Transform.LocalPosition, o.Transform.LocalScale, o.Transform.LocalRotation));

        var panel = _scene.Element("Panel", 100, 50, 300, 200);
        var rect = panel.UiRect!;
        // Width and height are set one at a time from 300 by 200; reading 320 by 180 afterwards
        // shows that the second call kept the width set by the first.
        Tools.updateRectTransformSizeW(rect, 320);
        Tools.updateRectTransformSizeH(rect, 180);
        Assert.Equal(new Vector2(320, 180), Tools.getRectSize(panel));
        Tools.updateRectTransformSize(rect, 10, 20);
        Assert.Equal(new Vector2(10, 20), rect.SizeDelta);
        // Only y changes; x stays at the 100 the panel was created with.
        Tools.updateRectTransPosY(panel, 77);
        Assert.Equal(new Vector2(100, 77), rect.AnchoredPosition);
        // The z of 99 is dropped: the rectangle ends at z = 0.
        Tools.updateRectTransformPos(rect, new Vector3(400, 300, 99));
        Assert.Equal(new Vector3(400, 300, 0), rect.Position);

        // The reset above left this object at the origin, so the direction to the target is simply
        // the target vector normalised: -Z here and +X below. The tolerance absorbs rounding from
        // going through a rotation.
        Tools.lookAt(o.Transform, new Vector3(0, 0, -5));
        Assert.True(Vector3.Distance(o.Transform.Forward, -Vector3.UnitZ) < 1e-5f);
        Tools.lookPos(o.Transform, new Vector3(5, 0, 0));
        Assert.True(Vector3.Distance(o.Transform.Forward, Vector3.UnitX) < 1e-5f);
    }

    /// <summary>
    /// The result is A plus the unit vector towards B times the distance. From (0,0,0) towards
    /// (3,4,0) the length is 5 and the unit vector (0.6, 0.8, 0), so a distance of 10 gives (6, 8,
    /// 0), beyond B: the step is not capped at B. When A equals B there is no direction and A comes
    /// back unchanged. A negative distance steps away from B.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 3, 4, 0, 10, 6, 8, 0)]
    [InlineData(1, 1, 1, 1, 1, 1, 5, 1, 1, 1)]
    [InlineData(0, 0, 0, 0, 0, 2, -1, 0, 0, -1)]
    public void GetMovePosStepsFromATowardB(float ax, float ay, float az, float bx, float by, float bz, float dis, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), Tools.getMovePos(new Vector3(ax, ay, az), new Vector3(bx, by, bz), dis));

    [Fact]
    public void DistancesAreEuclidean()
    {
        // The differences are (3, 4), giving 5, and (1, 2, 2), giving the root of 9, which is 3.
        // Whole-number roots allow exact comparison.
        Assert.Equal(5, Tools.getDisV2(new Vector2(1, 1), new Vector2(4, 5)));
        Assert.Equal(3, Tools.getDisV3(new Vector3(1, 2, 2), Vector3.Zero));
        Assert.Equal(3, Tools.getDisClose(new Vector3(1, 2, 2), Vector3.Zero));
    }

    [Fact]
    public void SetLayerWalksTheWholeSubtreeInactiveObjectsIncludedAndRefusesALayerOutOfRange()
    {
        var root = Obj("root");
        var hidden = Obj("hidden", root);
        // The inactive object sits between root and "deep", so a walk that skipped inactive
        // children would leave both of them on their old layer.
        hidden.SetActive(false);
        var deep = Obj("deep", hidden);
        Tools.setLayer(root, 5);
        Assert.Equal([5, 5, 5], new[] { root.Layer, hidden.Layer, deep.Layer });
        var other = Obj("other");
        other.Layer = 9;
        // The layer is read from the second argument and applied to the subtree of the first;
        // checking the deepest object shows that the walk reached the bottom.
        Tools.setLayerForParent(root, other);
        Assert.Equal(9, deep.Layer);
        // 32 is the first value above the valid range. The lower edge, -1, is covered by a row of
        // BadCalls.
        Assert.Contains("layer 32 is not 0 to 31", Assert.Throws<ArgumentOutOfRangeException>(() => Tools.setLayer(root, 32)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ImageColoursTakeChannelsOverTwoHundredFiftySixAndFillsAreClamped()
    {
        var o = _scene.Element("Image", 0, 0, 10, 10);
        var image = o.GetComponent<Image>()!;
        // Red, green and blue are divided by 256, so 255 becomes 0.99609375 and a full channel
        // stays just under 1. Alpha is taken as given, already on a 0 to 1 scale.
        Tools.setImaColor(image, 255, 255, 255, 1);
        Assert.Equal(new Color(255 / 256f, 255 / 256f, 255 / 256f, 1), image.Color);
        Assert.True(image.Color.R < 1);
        Tools.setImaColorCS(image, Color.Red);
        Assert.Equal(Color.Red, image.Color);
        Tools.setImageColor(o, new Vector4(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), image.Color);
        // The fill amount ends inside 0 to 1: 1.5 becomes 1 and -0.2 becomes 0.
        Tools.updateImageFill(o, 1.5f);
        Assert.Equal(1, image.FillAmount);
        Tools.updateImageFill(o, -0.2f);
        Assert.Equal(0, image.FillAmount);
    }

    [Fact]
    public void DropdownOptionsAppendOrReplaceAndTheListenerGetsTheIndex()
    {
        var o = _scene.Element("Choice", 0, 0, 200, 30);
        var dropdown = o.AddComponent<Dropdown>();
        // One option exists beforehand, so that appending (flag false) and replacing (flag true)
        // give different lists.
        dropdown.AddOptions(["one"]);
        _scene.Set("choice", o);
        // The list is created by the host, yet table.insert must work on it, because scripts fill
        // it as if it were a Lua table. The script callback stores its argument in the global
        // "picked" for Eval to read.
        _scene.Run("""
            local list = host.Tools.creatListString()
            table.insert(list, "two"); table.insert(list, "three")
            host.Tools.addDropDownOptions(choice, list, false)
            host.Tools.addDropDownListener(choice, function(i) picked = i end)
            """);
        Assert.Equal(["one", "two", "three"], dropdown.Options.Select(x => x.Text));
        // Setting the value from C# also raises the change event. The listener receives the
        // zero-based index, and Lua hands the integer back as a long, hence 2L.
        dropdown.Value = 2;
        Assert.Equal(2L, _scene.Eval("picked"));
        Tools.addDropDownOptions(o, ["only"], true);
        Assert.Equal(["only"], dropdown.Options.Select(x => x.Text));
    }

    [Fact]
    public void ControlsAreReadDrivenAndSwitchedThroughTheirObjects()
    {
        var field = _scene.Element("Field", 0, 0, 200, 30);
        field.AddComponent<InputField>();
        Tools.setInputValue(field, "hello");
        Assert.Equal("hello", Tools.getInputValue(field));

        var sliderObj = _scene.Element("Slider", 0, 40, 200, 30);
        var slider = sliderObj.AddComponent<Slider>();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // 7 is above the slider's maximum of 1. The listener hears one change and receives the
        // limited value, not the 7 that was asked for.
        Tools.updateSliderValue(sliderObj, 7);
        Assert.Equal(1, slider.Value);
        Assert.Equal([1f], seen);

        var toggleObj = _scene.Element("Toggle", 0, 80, 30, 30);
        var toggle = toggleObj.AddComponent<Toggle>();
        _scene.Set("toggle", toggleObj);
        _scene.Run("host.Tools.addToggleListener(toggle, function(on) toggled = on end)");
        // Flipping the current state guarantees a change whatever the toggle starts as, so the
        // listener has to fire.
        toggle.IsOn = !toggle.IsOn;
        Assert.Equal(toggle.IsOn, _scene.Eval("toggled"));

        var buttonObj = _scene.Element("Button", 0, 120, 100, 30);
        var button = buttonObj.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The flag means disabled, so true turns Interactable off.
        Tools.setButtonDisable(buttonObj, true);
        Assert.False(button.Interactable);
        // The click handlers run even though the button is not interactable at this point: the
        // count goes from 0 to 1.
        Tools.doButtonClick(buttonObj);
        Assert.Equal(1, clicks);
        Tools.setButtonDisable(buttonObj, false);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void ThePointerIsReadInScreenPixelsFromTheBottomLeft()
    {
        // The pointer state is changed first and then seen by Tools once Step has run a frame; the
        // release below follows the same order.
        _scene.MoveTo(300, 200).Input.Press();
        _scene.Step();
        Assert.Equal(new Vector3(300, 200, 0), Tools.mousePosition());
        Assert.True(Tools.GetMouseButtonDown(0));
        Assert.False(Tools.GetMouseButtonUp(0));
        _scene.Input.Release();
        _scene.Step();
        Assert.True(Tools.GetMouseButtonUp(0));
        Assert.False(Tools.GetMouseButtonDown(3));
    }

    [Fact]
    public void UiPosToWorldPutsTheObjectWhereTheCameraSeesTheUiElementAndLogsBothPoints()
    {
        var camObj = Obj("Camera");
        // With an orthographic half height of 360 and the camera at y = 360, the view covers world
        // y from 0 to 720. One world unit then matches one pixel, so the marker's UI position
        // (100, 200) should map to world (100, 200, 0).
        camObj.Transform.Position = new Vector3(640, 360, -100);
        var cam = camObj.AddComponent<Camera>();
        cam.Projection = CameraProjection.Orthographic;
        cam.OrthographicSize = 360;
        var marker = _scene.Element("Marker", 100, 200, 10, 10);
        var target = Obj("Target");
        _scene.Step();
        Tools.uiPosToWorld(marker, target, camObj);
        Assert.True(Vector3.Distance(new Vector3(100, 200, 0), target.Transform.Position) < 0.01f, $"at {target.Transform.Position}");
        // The expected text stops at the opening bracket of the second point, because the computed
        // world position may carry rounding digits.
        Assert.True(_scene.Log.Contains(LogLevel.Info, "uiPosToWorld <100, 200, 0> <"), string.Join("\n", _scene.Log.Lines));
        // The reverse conversion takes the same world point back to (100, 200), within the same
        // tolerance.
        var screen = Tools.worldPosToUI(new Vector3(100, 200, 0), cam);
        Assert.True(Vector2.Distance(new Vector2(100, 200), new Vector2(screen.X, screen.Y)) < 0.01f, $"at {screen}");
    }

    /// <summary>
    /// Each row pairs a script call with text the error must contain: the operation, a colon, then
    /// the argument or object at fault. The globals gone, plain and toggle do not exist when this
    /// static data is built; the test defines them before it runs the call. Nil, destroyed and
    /// unsuitable objects each have their own wording.
    /// </summary>
    public static TheoryData<string, string> BadCalls => new()
    {
        { "host.Tools.getRectSize(nil)", "getRectSize: go is nil" },
        { "host.Tools.getRectSize(gone)", "getRectSize: go was destroyed" },
        { "host.Tools.getRectSize(plain)", "getRectSize: plain has no UI rectangle" },
        { "host.Tools.getInputValue(plain)", "getInputValue: plain has no InputField" },
        { "host.Tools.doButtonClick(gone)", "doButtonClick: go was destroyed" },
        { "host.Tools.getChild(plain, 3)", "getChild: plain has 0 children, no child 3" },
        { "host.Tools.setLayer(plain, -1)", "setLayer: layer -1 is not 0 to 31" },
        { "host.Tools.uiPosToWorld(plain, plain, plain)", "uiPosToWorld: plain has no Camera" },
        { "host.Tools.addToggleListener(toggle, nil)", "addToggleListener: the callback is required" },
        { "host.Tools.AddEventListner(nil)", "AddEventListner: go is nil" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void BadArgumentsEndTheCallWithAScriptErrorThatNamesTheOperation(string call, string message)
    {
        var gone = Obj("gone");
        gone.Destroy();
        _scene.Set("gone", gone);
        _scene.Set("plain", Obj("plain"));
        var toggle = _scene.Element("Toggle", 0, 0, 10, 10);
        toggle.AddComponent<Toggle>();
        _scene.Set("toggle", toggle);
        // An exception thrown inside a host call surfaces from Run as a LuaScriptException. Only
        // containment is checked, so the message may hold more text around the expected part.
        var error = Assert.Throws<LuaScriptException>(() => _scene.Run(call));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void GreyImagesTakeTheSharedGreyMaterialAndLoseItAgain()
    {
        var grey = new GameShell.Engine.Assets.Material("grey", "GameShell/UIGrey");
        // changeImageGray takes the material from this shared instance, so it has to be assigned
        // before the call. The same object is then put on the image, not a copy.
        ResMgr.Instance.imaGrayMaterial = grey;
        var o = _scene.Element("Icon", 0, 0, 10, 10);
        Tools.changeImageGray(o, true);
        Assert.Same(grey, o.GetComponent<Image>()!.Material);
        Tools.changeImageGray(o, false);
        Assert.Null(o.GetComponent<Image>()!.Material);
    }

    [Fact]
    public void ParticlScaleScalesEveryEmitterOfTheActiveSubtreeLocallyAndTheMainCameraIsFound()
    {
        var root = Obj("effect");
        var near = root.AddComponent<GameShell.Engine.Particles.ParticleEmitter>();
        near.ScalingMode = GameShell.Engine.Particles.ParticleScalingMode.Hierarchy;
        var hidden = Obj("hidden", root);
        // Deactivated so that the scaling has a branch to leave out: its local scale must still be
        // one after the call, while root's becomes 2.
        hidden.SetActive(false);
        var far = hidden.AddComponent<GameShell.Engine.Particles.ParticleEmitter>();
        Tools.particlScale(root, 2);
        Assert.Equal(GameShell.Engine.Particles.ParticleScalingMode.Local, near.ScalingMode);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        Assert.Equal(Vector3.One, hidden.Transform.LocalScale);

        // Checked before any camera exists in the scene, so the null answer and the later match
        // are both covered.
        Assert.Null(Tools.getMainCamera());
        var cam = Obj("Main Camera").AddComponent<Camera>();
        cam.IsMainCamera = true;
        Assert.Same(cam, Tools.getMainCamera());
    }

    [Fact]
    public void SetCameraTargetTextureTakesARenderTextureRefusesAnotherTextureAndClearsOnNone()
    {
        var camObj = Obj("Camera");
        var cam = camObj.AddComponent<Camera>();
        // Leaves out the Image that Element otherwise adds; the object's picture is the
        // TextureImage added next.
        var view = _scene.Element("View", 0, 0, 64, 64, image: false);
        var image = view.AddComponent<TextureImage>();
        var target = new GameShell.Engine.Assets.RenderTexture(64, 64);
        image.Texture = target;
        Tools.setCameraTargetTexture(camObj, view);
        Assert.Same(target, cam.TargetTexture);
        var other = _scene.Element("Other", 0, 0, 64, 64, image: false);
        other.AddComponent<TextureImage>();
        // Copies the texture from the first object's TextureImage to the second's, sharing the
        // same instance.
        Tools.setRawImageTexture(view, other);
        Assert.Same(target, other.GetComponent<TextureImage>()!.Texture);
        // An empty TextureImage clears the camera's target, so null is a valid input and not an
        // error.
        image.Texture = null;
        Tools.setCameraTargetTexture(camObj, view);
        Assert.Null(cam.TargetTexture);
        // A plain Texture is not a RenderTexture, so the cast fails and the call throws, where
        // null was accepted.
        image.Texture = new GameShell.Engine.Assets.Texture("plain", 1, 1, [0, 0, 0, 255]);
        Assert.Throws<InvalidCastException>(() => Tools.setCameraTargetTexture(camObj, view));
    }
}
