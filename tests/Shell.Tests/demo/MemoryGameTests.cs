/*
 * Plays the memory game headlessly from the first label to game over and restart, and checks its
 * sequence, labels, sounds, shake and drawing order. MemoryGameFixture builds the scene and
 * advances it in frames of 1/64 s, so 64 frames are one second. Tests wait with StepUntil for the
 * input lock to open, read which boxes lit up, then answer through Press, which goes through the
 * camera and pointer, or through sequenceCheck, which hands the board an id directly. Input given
 * while the lock is closed is ignored, so the wait has to come before the answer.
 */
using GameShell.Engine.Audio;
using GameShell.Engine.Platform;
using GameShell.Engine.Scene3D;

namespace GameShell.Tests.demo;

public sealed class MemoryGameTests
{
    [Fact]
    public void APlayerRepeatsThreeLevelsByWatchingTheBoxesThenAWrongBoxEndsTheGame()
    {
        using var game = new MemoryGameFixture(boxes: 5);
        var audio = game.Board.GetComponent<AudioSource>()!;
        var device = (HeadlessAudioDevice)AudioSystem.For(game.World).Device;
        Assert.Equal("GET READY", game.Label);
        Assert.Equal(0.8f, audio.Pitch);
        Assert.Single(device.VoicesOf(game.Sounds.Count!), v => v.IsPlaying && v.Pitch == 0.8f);
        // Two seconds at 64 frames each bring the second countdown label and raise the pitch from
        // 0.8 to 1.
        game.Step(2 * 64);
        Assert.Equal("GET SET", game.Label);
        Assert.Equal(1f, audio.Pitch);

        // Holds the sequence of the level before. It starts empty, which matches the zero entries
        // taken from level 1.
        var learned = new List<int>();
        for (int level = 1; level <= 3; level++)
        {
            game.StepUntil(() => game.Label == $"LEVEL:0{level}", 10, $"level {level} starts");
            if (level == 3)
            {
                // A press while the sequence is shown does nothing: the box stays up and the game goes on.
                game.Step(4);
                // Box 4 is the last of five, while the shown ids are checked below to lie in 0 to
                // 3. If it lights up, this press must have done it and not the demonstration.
                game.Press(4);
                Assert.DoesNotContain(4, game.Depressed);
            }
            game.StepUntil(() => !game.InputLocked, 10, $"the level {level} demonstration ends");
            // Taking the list also empties it, so each press below can be checked as the single
            // box that lit up since.
            var shown = game.TakeDepressed();
            Assert.Equal(level, shown.Count);
            // The demonstration sounds at a random pitch between 0.7 and 1.
            Assert.InRange(audio.Pitch, 0.7f, 1f);
            // A level repeats the one before and adds one box: after 2, 0 the third level shows 2,
            // 0 and a new id.
            Assert.Equal(learned, shown.Take(level - 1));
            Assert.All(shown, id => Assert.InRange(id, 0, 3));
            learned = shown;
            foreach (int id in shown)
            {
                game.Press(id);
                Assert.Equal(id, game.TakeDepressed().Single());
                // The fixture records a box only when it changes to the pressed colour. About half
                // a second lets it fade back, so the same id twice in a row is seen as two
                // presses.
                game.Step(30);
            }
            // The last correct press closes the lock again until the next level's demonstration is
            // over.
            Assert.True(game.InputLocked);
            // Presses in the success pause are ignored too.
            game.Press(4);
            Assert.Empty(game.TakeDepressed());
            Assert.True(game.Board.gamePlaying);
        }

        game.StepUntil(() => game.Label == "LEVEL:04", 10, "level 4 starts");
        game.StepUntil(() => !game.InputLocked, 10, "the level 4 demonstration ends");
        Assert.Equal(learned, game.TakeDepressed().Take(3));
        // Taken just before the wrong press, so the check below proves that the press started
        // exactly one sound, the fail clip.
        int started = device.StartedCount;
        game.Press(4);
        Assert.Equal("GAME OVER", game.Label);
        Assert.Single(device.VoicesOf(game.Sounds.Fail!), v => v.IsPlaying);
        Assert.Equal(started + 1, device.StartedCount);
        Assert.False(game.Board.gamePlaying);
        Assert.Equal(0.7f, audio.Pitch);
        Assert.Equal(GameShell.Engine.Mathematics.Color.Red, game.Board.levelText!.Color);

        // After the game is over boxes ignore presses; the board turns red and flashes back to blue.
        game.TakeDepressed();
        game.Press(0);
        Assert.Empty(game.TakeDepressed());
        // One second lands while the boxes are red; three more give the flashes time to settle on
        // blue.
        game.Step(64);
        var box = game.Board.boxArray[1].GetComponent<Renderer>()!.OwnMaterial!.GetColor("_Color");
        Assert.True(box.X > 0.5f, $"boxes redden after a game over, red is {box.X}");
        game.Step(3 * 64);
        var settled = game.Board.boxArray[1].GetComponent<Renderer>()!.OwnMaterial!.GetColor("_Color");
        Assert.Equal(0.202f, settled.X, 3);
        Assert.Equal(0.877f, settled.Z, 3);

        // The start button begins a new game.
        game.ClickWindow(120, 194);
        // The click at 120, 194 falls inside the start button, which covers x 67 to 180 and y 178
        // to 210 in window pixels.
        Assert.True(game.Board.gamePlaying);
        Assert.Equal("GET READY", game.Label);
    }

    [Fact]
    public void AfterAGameOverTheStartButtonShowsWithItsCaptionOnTop()
    {
        using var game = new MemoryGameFixture();
        game.StepUntil(() => !game.InputLocked, 10, "the first demonstration ends");
        // No box has id -1, so this counts as a wrong answer and ends the game without a pointer
        // press. The step after it gives the UI a frame in which to draw the button.
        game.Board.sequenceCheck(-1);
        game.Step();
        var picture = game.Ui.Picture;
        var button = new GameShell.Engine.Rendering.PixelRect(67, 178, 113, 32);
        // Commands are drawn in list order, so a higher index lies on top. The -1 start makes a
        // missing button or caption fail the check as well.
        int buttonAt = -1, captionAt = -1;
        var commands = picture.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            var c = commands[i];
            if (c.Kind == GameShell.Engine.Rendering.DrawCommandKind.Quad && picture.Quads[c.Index].Destination == button) buttonAt = i;
            if (c.Kind == GameShell.Engine.Rendering.DrawCommandKind.Text && picture.Texts[c.Index].Text == "START") captionAt = i;
        }
        Assert.True(buttonAt >= 0 && captionAt > buttonAt, $"button at {buttonAt}, caption at {captionAt}");
    }

    [Fact]
    public void TheGameOverShakeLeavesTheBoardWhereItWas()
    {
        using var game = new MemoryGameFixture();
        var start = game.Board.Transform.Position;
        game.StepUntil(() => !game.InputLocked, 10, "the first demonstration ends");
        // Any id other than the first entry is wrong at level 1: box 1 if the sequence starts with
        // 0, otherwise box 0.
        int wrong = game.Board.sequenceArray[0] == 0 ? 1 : 0;
        game.Press(wrong);
        Assert.Equal("GAME OVER", game.Label);
        // Eight frames, an eighth of a second, stop in the middle of the shake, where only Y may
        // differ. A further second must bring back the exact start position, with no drift left
        // over.
        game.Step(8);
        Assert.NotEqual(start.Y, game.Board.Transform.Position.Y);
        Assert.Equal(start.X, game.Board.Transform.Position.X);
        game.Step(64);
        Assert.Equal(start, game.Board.Transform.Position);
    }

    [Fact]
    public void TheLevelLabelShowsTwoDigitsAndSequencesGrowByOneNewEntryPerLevel()
    {
        using var game = new MemoryGameFixture();
        // Twelve levels go past 9, so the label is checked with a padded digit, LEVEL:09, and with
        // two real ones, LEVEL:10.
        for (int level = 1; level <= 12; level++)
        {
            // The demonstration grows with the level, hence the longer limit of 30 s.
            game.StepUntil(() => !game.InputLocked && game.Board.level == level, 30, $"level {level} waits for the player");
            Assert.Equal("LEVEL:" + level.ToString("00", System.Globalization.CultureInfo.InvariantCulture), game.Label);
            // The list grows by level entries each level, but only the first level entries are in play.
            Assert.Equal(level * (level + 1) / 2, game.Board.sequenceArray.Count);
            // Answers with the first level entries only. At level 3 the list holds 1 + 2 + 3 = 6
            // entries, but three correct answers finish the level.
            for (int i = 0; i < level; i++) game.Board.sequenceCheck(game.Board.sequenceArray[i]);
        }
    }

    [Fact]
    public void ABoardWithOneBoxPlaysOnlyThatBox()
    {
        using var game = new MemoryGameFixture(boxes: 1);
        for (int level = 1; level <= 3; level++)
        {
            game.StepUntil(() => !game.InputLocked && game.Board.level == level, 10, $"level {level} waits for the player");
            // With a single box, 0 is the only valid index into boxArray, so any other entry would
            // fail when it is shown.
            Assert.All(game.Board.sequenceArray, id => Assert.Equal(0, id));
            for (int i = 0; i < level; i++) game.Press(0);
        }
        Assert.True(game.Board.gamePlaying);
    }

    [Fact]
    public void ABoardWithoutBoxesSaysSoAndNeverStarts()
    {
        // Capture starts before the fixture is built, so a warning logged during construction is
        // caught too.
        using var log = Log.Capture();
        using var game = new MemoryGameFixture(boxes: 0);
        // Ten seconds is the limit within which the other tests see a first demonstration finish,
        // so a board that was going to start would have done so.
        game.Step(10 * 64);
        Assert.True(log.Contains(LogLevel.Warning, "has no boxes"));
        Assert.False(game.Board.gamePlaying);
        Assert.Equal(0, game.Board.level);
        Assert.Equal("", game.Label);
    }

    [Fact]
    public void DemonstratedBoxesSinkLightUpAndComeBack()
    {
        using var game = new MemoryGameFixture();
        // Stops on the very frame the first box lights up, so the frame counts below run from the
        // start of its travel.
        game.StepUntil(() => game.Depressed.Count == 1, 10, "the first box is shown");
        var box = game.Box(game.Depressed[0]);
        var material = box.GetComponent<Renderer>()!.OwnMaterial!;
        Assert.Equal(MemoryGameScene.DepressColor.ToVector4(), material.GetColor("_Color"));
        // 13 frames are about 0.2 s, enough for the way down; the next 13 cover the way up, and 20
        // more the fade back to the resting colour.
        game.Step(13);
        Assert.Equal(box.destinationY, box.Transform.Position.Y, 3);
        game.Step(13);
        Assert.Equal(box.startY, box.Transform.Position.Y, 4);
        game.Step(20);
        Assert.Equal(MemoryGameScene.BoxColor.ToVector4(), material.GetColor("_Color"));
        // Each box has its own material copy: the others never lit up.
        var other = game.Box(4).GetComponent<Renderer>()!.OwnMaterial!;
        Assert.Equal(MemoryGameScene.BoxColor.ToVector4(), other.GetColor("_Color"));
    }
}
