/*
 * Checks that the window and audio device keep working when something is missing or broken: a font
 * file, a texture, a glyph or a playback device. Most tests draw the same picture more than once
 * and then read harness.Warnings, since a problem must be reported once and not per frame. The
 * rest cover resizing, reopening and the limit of one window per process.
 */
using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Audio;
using GameShell.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace GameShell.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowDegradeTests
{
    [WindowFact]
    public void AMissingFontFileWarnsOnceAndTheSystemFontsDrawInstead()
    {
        using var harness = new WindowHarness(fonts: [new FontSource("/nonexistent/game.ttf")]);
        var picture = new FramePicture();
        picture.AddText("Loading 启动", new PixelRect(10, 10, 300, 40), 24, Vector4.One);

        // This draw and the capture after it both need the missing font, so a warning per use
        // would be counted twice.
        harness.Window.Draw(picture);
        var shot = harness.Capture(picture, "missing-font");

        Assert.Single(harness.Warnings, w => w.Contains("/nonexistent/game.ttf"));
        Assert.True(shot.CountLit(new PixelRect(10, 10, 300, 40), threshold: 96) > 200);
    }

    [WindowFact]
    public void AnUndecodableTextureWarnsOnceAndIsLeftOut()
    {
        using var harness = new WindowHarness();
        var picture = new FramePicture();
        picture.AddImage(new PixelRect(0, 0, 100, 100), new Texture("broken.png", [1, 2, 3]), default, Vector4.One);
        // The solid behind the broken image in drawing order shows that the rest of the picture
        // still appears; its 10 by 10 pixels are the 100 counted below.
        picture.AddSolid(new PixelRect(200, 0, 10, 10), Vector4.One);

        for (int i = 0; i < 3; i++) harness.Window.Draw(picture);
        var shot = harness.Capture(picture, "broken-texture");

        Assert.Single(harness.Warnings);
        Assert.Contains("broken.png", harness.Warnings[0]);
        Assert.Equal(0, shot.CountLit(new PixelRect(0, 0, 100, 100), threshold: 96));
        Assert.Equal(100, shot.CountLit(new PixelRect(200, 0, 10, 10), threshold: 96));
    }

    [WindowFact]
    public void ACharacterNoFontHasShowsAsABoxWithOneWarning()
    {
        using var harness = new WindowHarness();
        var picture = new FramePicture();
        picture.AddText("\U0010FFFD\U0010FFFC", new PixelRect(10, 10, 300, 40), 24, Vector4.One);

        harness.Window.Draw(picture);
        var shot = harness.Capture(picture, "missing-glyph");

        // Size 24 matches the text drawn above, so this looks up the same glyph that the picture
        // used.
        Assert.Equal(GlyphKind.Missing, harness.Window.Drawer.Glyphs.Default.GetSize(24).Get(0x10FFFD).Kind);
        Assert.True(shot.CountLit(new PixelRect(10, 10, 40, 40), threshold: 96) > 20, "no replacement box was drawn");
        Assert.Single(harness.Warnings, w => w.Contains("U+10FFFD"));
    }

    [WindowFact]
    public void AResizedWindowReportsItsNewSize()
    {
        using var harness = new WindowHarness();
        RL.SetWindowSize(400, 300);
        var picture = new FramePicture();
        // The window system may apply a new size some frames later, so the loop draws until the
        // width arrives and gives up after 20 frames.
        for (int i = 0; i < 20 && harness.Window.Width != 400; i++) harness.Window.Draw(picture);
        Assert.Equal((400, 300), (harness.Window.Width, harness.Window.Height));
    }

    // Closing a window and opening the next used to crash the process now and then (the X server resetting between
    // its clients, GL libraries unloaded and loaded again); thirty in a row each open and draw.
    [WindowFact]
    public void AWindowOpensDrawsAndClosesThirtyTimesInARow()
    {
        for (int i = 0; i < 30; i++)
        {
            // The using closes the window at the end of each pass, which must happen before the
            // next Open because a process can hold just one.
            using var window = RaylibWindow.Open(new RaylibWindowOptions { Width = 64, Height = 48, Title = "again", VSync = false, TargetFps = 0, EnableAudio = false });
            window.Draw(new FramePicture());
            Assert.Equal(64, window.Width);
        }
    }

    [WindowFact]
    public void WithoutAPlaybackDeviceAudioFallsBackToTheHeadlessDeviceWithOneWarning()
    {
        var warnings = new List<string>();
        using var audio = RaylibAudioDevice.Open(warnings.Add);
        // Both outcomes are valid, depending on the machine: the headless device with one warning,
        // or a real device that is audible.
        if (audio is HeadlessAudioDevice)
            Assert.Single(warnings);
        else
            Assert.True(audio.IsAudible);
    }

    [WindowFact]
    public void ASecondWindowInTheSameProcessIsRefused()
    {
        using var harness = new WindowHarness();
        Assert.Throws<InvalidOperationException>(() => RaylibWindow.Open());
    }
}
