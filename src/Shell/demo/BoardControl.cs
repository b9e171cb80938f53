using System.Collections;
using System.Runtime.CompilerServices;
using GameShell.Engine.Assets;
using GameShell.Engine.Audio;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Platform;
using GameShell.Engine.Tasks;
using GameShell.Engine.Tweening;
using GameShell.Engine.UI;

/// <summary>
/// The board of the memory game: its children are the boxes. It counts down, lights a growing random sequence of
/// boxes, checks the player's presses against it, and celebrates or ends the game. Sounds play one-shot on the
/// board's audio source; the start button shows while no game runs.
/// </summary>
public sealed class BoardControl : Behaviour
{
    private static readonly ConditionalWeakTable<World, StrongBox<bool>> s_wait = new();

    /// <summary>Rectangle of the start button, window pixels with y down.</summary>
    public static readonly Rect StartButtonRect = new(67, 178, 113, 32);

    public TextLabel? levelText;
    public AudioClip? choiceSound;
    public AudioClip? countSound;
    public AudioClip? failSound;
    public AudioClip? successSound;
    public AudioClip? demoSound;
    public List<int> sequenceArray = new();
    public List<SceneObject> boxArray = new();
    public int level;
    public int sequenceAttempt;
    public float delayTime = 0.5f;
    public bool gamePlaying = true;
    public GuiStyle? style;

    /// <summary>Draws the sequence entries and the pitches; tests seed it.</summary>
    [NonSerialized] internal Random Random = new();

    /// <summary>
    /// The input lock the board and every box of the world share: true while boxes ignore presses. Each world has its
    /// own (starting true), so boards in different worlds do not lock each other.
    /// </summary>
    public static bool wait
    {
        get => WaitOf(World.Current).Value;
        set => WaitOf(World.Current).Value = value;
    }

    internal static StrongBox<bool> WaitOf(World world) => s_wait.GetValue(world, static _ => new StrongBox<bool>(true));

    private TweenSystem Tweens => TweenSystem.For(World);

    protected override void OnCreate()
    {
        // A new board starts locked, even where an earlier board of this world was left unlocked.
        wait = true;
        boxArray = new List<SceneObject>();
        for (int i = 0; i < SceneObject.ChildCount; i++)
        {
            var child = SceneObject.GetChild(i);
            boxArray.Add(child);
            child.SendMessage("setId", i, hasArgument: true);
        }
        if (boxArray.Count == 0)
        {
            // Nothing could be demonstrated or pressed; the game does not start.
            Log.Warning($"BoardControl: the board {Name} has no boxes, so the game does not start");
            gamePlaying = false;
            return;
        }
        StartTask(countDown());
    }

    protected override void OnGui()
    {
        if (gamePlaying || boxArray.Count == 0) return;
        if (Gui.Button(StartButtonRect, "", style))
        {
            gamePlaying = true;
            StartTask(countDown());
        }
    }

    /// <summary>A box reports the id the player pressed.</summary>
    public void sequenceCheck(int attempt)
    {
        if (sequenceAttempt < sequenceArray.Count && attempt == sequenceArray[sequenceAttempt])
        {
            Play(choiceSound, RandomPitch());
            sequenceAttempt++;
        }
        else
        {
            StartTask(gameOver());
        }
        if (sequenceAttempt == level) StartTask(success());
    }

    private IEnumerator countDown()
    {
        Play(countSound, 0.8f);
        SetLabel(Color.Red, "GET READY");
        yield return Wait.Seconds(2);
        Play(countSound, 1);
        SetLabel(Color.Yellow, "GET SET");
        yield return Wait.Seconds(2);
        SetLabelColor(Color.White);
        startGame();
    }

    private void startGame()
    {
        level = 0;
        sequenceArray = new List<int>();
        addChallenge();
    }

    private void addChallenge()
    {
        level++;
        sequenceAttempt = 0;
        // Characters 1 and 2 of level + 100: level 1 shows "01", level 12 shows "12".
        if (levelText is not null) levelText.Text = string.Concat("LEVEL:", (level + 100).ToString(System.Globalization.CultureInfo.InvariantCulture).AsSpan(1, 2));
        addSequence();
        StartTask(playSequence());
        wait = true;
    }

    private void addSequence()
    {
        // The last box never takes part: entries run from 0 to count - 2.
        int bound = Math.Max(boxArray.Count - 1, 1);
        for (int i = 0; i < level; i++) sequenceArray.Add(Random.Next(0, bound));
    }

    private IEnumerator playSequence()
    {
        for (int i = 0; i < level; i++)
        {
            boxArray[sequenceArray[i]].SendMessage("depress");
            Play(demoSound, RandomPitch());
            yield return Wait.Seconds(delayTime);
        }
        wait = false;
    }

    private IEnumerator success()
    {
        wait = true;
        yield return Wait.Seconds(0.4);
        Play(successSound, RandomPitch());
        flash();
        yield return Wait.Seconds(1.2);
        addChallenge();
    }

    private IEnumerator gameOver()
    {
        Play(failSound, 0.7f);
        gamePlaying = false;
        wait = true;
        SetLabel(Color.Red, "GAME OVER");
        Tweens.ShakePosition(SceneObject, new Dictionary<string, object?> { ["y"] = -0.2f, ["time"] = 0.8f });
        foreach (var box in boxArray)
            Tweens.ColorTo(box, new Dictionary<string, object?> { ["r"] = 1f, ["time"] = 2f });
        yield return Wait.Seconds(2);
        flash();
    }

    private void flash()
    {
        foreach (var box in boxArray)
        {
            Tweens.ColorTo(box, new Dictionary<string, object?> { ["r"] = 3f, ["g"] = 3f, ["b"] = 3f, ["time"] = 0.3f });
            Tweens.ColorTo(box, new Dictionary<string, object?> { ["r"] = 0.202f, ["g"] = 0.528f, ["b"] = 0.877f, ["time"] = 0.3f, ["delay"] = 0.5f });
        }
    }

    private float RandomPitch() => 0.7f + (float)Random.NextDouble() * 0.3f;

    private void Play(AudioClip? clip, float pitch)
    {
        if (GetComponent<AudioSource>() is not { } source) return;
        source.Pitch = pitch;
        source.PlayOneShot(clip);
    }

    private void SetLabel(Color color, string text)
    {
        SetLabelColor(color);
        if (levelText is not null) levelText.Text = text;
    }

    private void SetLabelColor(Color color)
    {
        if (levelText is not null) levelText.Color = color;
    }
}
