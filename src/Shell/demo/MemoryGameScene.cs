using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Audio;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Rendering;
using GameShell.Engine.Scene3D;
using GameShell.Engine.UI;

/// <summary>
/// The memory game's demonstration scene: a camera looking down at a row of lit boxes on a board, a light, the
/// level label, and the board's audio source with the game's five sounds. Boxes are pressed through their colliders.
/// Everything hangs under two roots, the scene's and the label canvas.
/// </summary>
public static class MemoryGameScene
{
    /// <summary>Package paths of the game's sounds in the sound bundle (the content generator makes them).</summary>
    public const string ChoiceSoundPath = "Sound/memory_choice.wav", CountSoundPath = "Sound/memory_count.wav",
        FailSoundPath = "Sound/memory_fail.wav", SuccessSoundPath = "Sound/memory_success.wav", DemoSoundPath = "Sound/memory_demo.wav";

    /// <summary>Name of the scene's root object; the label's canvas is the root named this plus "Canvas".</summary>
    public const string RootName = "MemoryGame";

    /// <summary>The boxes' colour at rest; the board's flash settles on it too.</summary>
    public static readonly Color BoxColor = new(0.202f, 0.528f, 0.877f);

    public static readonly Color DepressColor = new(1f, 0.86f, 0.3f);

    /// <summary>The five sounds, looked up by package path (none plays nothing).</summary>
    public sealed record Sounds(AudioClip? Choice, AudioClip? Count, AudioClip? Fail, AudioClip? Success, AudioClip? Demo)
    {
        public static Sounds From(Func<string, AudioClip?> lookup) =>
            new(lookup(ChoiceSoundPath), lookup(CountSoundPath), lookup(FailSoundPath), lookup(SuccessSoundPath), lookup(DemoSoundPath));
    }

    /// <summary>Called when the player leaves the scene with its back button.</summary>
    public delegate void BackCall();

    /// <summary>
    /// Opens the game over whatever runs (the lobby hides itself first), with its sounds from the asset cache, and a
    /// back button that ends it and calls <paramref name="onBack"/>.
    /// </summary>
    public static BoardControl Open(BackCall? onBack)
    {
        var cache = AssetBundles.AssetBundleManager.Instance;
        var sounds = Sounds.From(path => cache.GetAssetCache(path) as AudioClip);
        return Build(World.Current, sounds, onBack: onBack is null ? null : () => onBack());
    }

    /// <summary>
    /// Builds the scene in <paramref name="world"/>'s active scene under one root and returns its board. The game
    /// starts counting down at once. With <paramref name="onBack"/> a "BACK" button ends the scene and calls it.
    /// </summary>
    /// <param name="boxCount">Boxes on the board, in a row; the last one never takes part in a sequence.</param>
    public static BoardControl Build(World world, Sounds sounds, int boxCount = 5, Action? onBack = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(sounds);
        ArgumentOutOfRangeException.ThrowIfNegative(boxCount);
        var root = new SceneObject(RootName, world: world);

        var cameraObject = Child(world, root, "Camera");
        cameraObject.Transform.Position = new Vector3(0, 6.2f, -6.4f);
        cameraObject.Transform.LookAt(new Vector3(0, 0, 0.6f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMainCamera = true;
        camera.FieldOfView = 50;
        camera.BackgroundColor = new Color(0.07f, 0.08f, 0.12f);

        var lightObject = Child(world, root, "Light");
        lightObject.Transform.Rotation = MathX.FromEulerDegrees(55, 25, 0);
        lightObject.AddComponent<DirectionalLight>().Intensity = 0.9f;

        float spacing = 1.6f, width = Math.Max(boxCount, 1) * spacing + 0.8f;
        var plate = Child(world, root, "BoardPlate");
        plate.Transform.Position = new Vector3(0, -0.15f, 0);
        plate.Transform.LocalScale = new Vector3(width, 0.3f, 2.4f);
        plate.AddComponent<MeshFilter>().BuiltIn = BuiltInMesh.Cube;
        plate.AddComponent<MeshRenderer>().SharedMaterial = LitMaterial("board", new Color(0.22f, 0.2f, 0.26f));

        var label = BuildLabel(world);

        // The board's children are exactly its boxes, and they exist before the board's creation numbers them.
        var board = Child(world, root, "Board");
        var boxMaterial = LitMaterial("box", BoxColor);
        for (int i = 0; i < boxCount; i++)
        {
            var box = Child(world, board, "Box" + i);
            box.Transform.LocalPosition = new Vector3((i - (boxCount - 1) / 2f) * spacing, 0.5f, 0);
            box.AddComponent<MeshFilter>().BuiltIn = BuiltInMesh.Cube;
            box.AddComponent<MeshRenderer>().SharedMaterial = boxMaterial;
            box.AddComponent<BoxCollider>();
            box.AddComponent<BoxControl>().depressColor = DepressColor;
        }
        var audio = board.AddComponent<AudioSource>();
        audio.Volume = 0.8f;
        board.SetActive(false);
        var control = board.AddComponent<BoardControl>();
        control.levelText = label;
        control.choiceSound = sounds.Choice;
        control.countSound = sounds.Count;
        control.failSound = sounds.Fail;
        control.successSound = sounds.Success;
        control.demoSound = sounds.Demo;
        control.style = new GuiStyle(GuiStyle.ForButton()) { Background = new Color(0.2f, 0.62f, 0.32f, 0.95f) };
        // Creation (numbering the boxes, starting the count-down) runs now that every field is set.
        board.SetActive(true);
        // Added after the board is live, so its GUI pass draws over the board's start button.
        var overlay = root.AddComponent<MemoryGameOverlay>();
        overlay.board = control;
        overlay.onBack = onBack;
        overlay.canvas = label.SceneObject.Parent;
        return control;
    }

    /// <summary>The label on a canvas of its own: UI draws only under a canvas on a root object.</summary>
    private static TextLabel BuildLabel(World world)
    {
        var canvasObject = new SceneObject(RootName + "Canvas", ui: true, world: world);
        canvasObject.AddComponent<Canvas>();
        var labelObject = new SceneObject("LevelText", ui: true, world: world);
        labelObject.SetParent(canvasObject);
        var rect = labelObject.UiRect!;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(0, -40);
        rect.SizeDelta = new Vector2(0, 90);
        var label = labelObject.AddComponent<TextLabel>();
        label.FontSize = 64;
        label.HorizontalAlign = HorizontalAlign.Center;
        label.VerticalAlign = VerticalAlign.Middle;
        label.RaycastTarget = false;
        label.Wrap = false;
        return label;
    }

    private static SceneObject Child(World world, SceneObject parent, string name)
    {
        var o = new SceneObject(name, world: world);
        o.SetParent(parent);
        return o;
    }

    private static Material LitMaterial(string name, Color color)
    {
        var m = new Material(name, "");
        m.SetColor(MaterialProperties.ColorName, color.ToVector4());
        return m;
    }
}
