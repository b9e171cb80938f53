/*
 * Draws pictures in a real window and compares exact pixels, brightness counts and resource
 * counters with what the picture asked for. Each test fills a FramePicture, then draws it through
 * the harness and samples the screenshot or inspects the window's Drawer. The 2D tests work in
 * window pixels with y down; the 3D ones share the Camera helper, so their sample positions follow
 * from its distance and field of view. HalfGreenHalfBlue gives a texture whose two halves reveal
 * stretching, cropping and mirroring.
 */
using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowDrawingTests
{
    private static readonly Vector4 White = Vector4.One;

    /// <summary>64x8: the left half green, the right half blue.</summary>
    private static Texture HalfGreenHalfBlue()
    {
        var pixels = new byte[64 * 8 * 4];
        // Pixels are four bytes in the order red, green, blue, alpha; red is never written and
        // stays 0.
        for (int i = 0; i < 64 * 8; i++)
        {
            bool left = i % 64 < 32;
            pixels[i * 4 + 1] = (byte)(left ? 255 : 0);
            pixels[i * 4 + 2] = (byte)(left ? 0 : 255);
            pixels[i * 4 + 3] = 255;
        }
        return new Texture("halves", 64, 8, pixels);
    }

    [WindowFact]
    public void QuadsFilledImagesAndMixedLatinAndChineseTextAppearWhereThePictureSays()
    {
        using var harness = new WindowHarness();
        var picture = new FramePicture();
        picture.AddSolid(new PixelRect(10, 10, 60, 40), new Vector4(1, 0, 0, 1));
        // Half of the 100 px width is filled, so the image covers x = 100 to 149 and nothing
        // beyond. Column 145 falls on texel 28 of 64, still in the green half.
        picture.AddImage(new PixelRect(100, 10, 100, 40), HalfGreenHalfBlue(), default, White, QuadFill.FromLeft, 0.5f);
        picture.AddText("启动中 Loading 75%", new PixelRect(10, 80, 300, 40), 24, White);

        var shot = harness.Capture(picture, "mixed");

        Assert.Equal((255, 0, 0), shot[40, 30]);
        Assert.Equal((0, 255, 0), shot[110, 30]);
        Assert.Equal((0, 255, 0), shot[145, 30]); // the fill shows the texture's left half, not the whole texture squeezed
        Assert.Equal((0, 0, 0), shot[160, 30]);
        Assert.Equal((0, 0, 0), shot[195, 30]);
        // Three Chinese characters at size 24 take about 72 px, so this region holds them and the
        // next one starts within the Latin part.
        Assert.True(shot.CountLit(new PixelRect(10, 80, 75, 40), threshold: 96) > 150, "the Chinese characters left no ink");
        Assert.True(shot.CountLit(new PixelRect(100, 80, 150, 40), threshold: 96) > 150, "the Latin characters left no ink");
        // The text box ends at y = 120, so any light below 130 would be stray drawing.
        Assert.Equal(0, shot.CountLit(new PixelRect(0, 130, 320, 110), threshold: 96));
        var glyphs = harness.Window.Drawer.Glyphs.Default.GetSize(24);
        Assert.Equal(GlyphKind.Drawn, glyphs.Get('启').Kind);
        Assert.Equal(GlyphKind.Drawn, glyphs.Get('L').Kind);
        Assert.Empty(harness.Warnings);
    }

    [WindowFact]
    public void MeasuredWidthMatchesTheDrawnText()
    {
        using var harness = new WindowHarness();
        var picture = new FramePicture();
        // Right alignment ties the text's end to the box edge at 310, so its start must lie at 310
        // minus the measured width.
        picture.AddText("Loading 启动", new PixelRect(10, 20, 300, 40), 24, White, HorizontalAlign.Right);
        float width = harness.Window.TextMeasurer.MeasureWidth("Loading 启动", null, 24);

        var shot = harness.Capture(picture, "measure");

        // Scanning one-pixel columns finds the outermost ink. The ranges below leave a few pixels
        // for the blank space that glyphs carry at their sides.
        int right = Enumerable.Range(0, 320).Last(x => shot.CountLit(new PixelRect(x, 20, 1, 40), threshold: 96) > 0);
        int left = Enumerable.Range(0, 320).First(x => shot.CountLit(new PixelRect(x, 20, 1, 40), threshold: 96) > 0);
        Assert.InRange(right, 306, 310);
        Assert.InRange(left, 310 - width - 1, 310 - width + 4);
    }

    [WindowFact]
    public void NothingIsDrawnOutsideThePushedClip()
    {
        using var harness = new WindowHarness();
        var picture = new FramePicture();
        picture.PushClip(new PixelRect(50, 50, 40, 40));
        picture.AddSolid(new PixelRect(0, 0, 320, 240), White);
        picture.AddText("clipped text", new PixelRect(0, 60, 320, 30), 24, new Vector4(1, 0, 0, 1));
        picture.PopClip();

        var shot = harness.Capture(picture, "clip");

        // The clip covers columns and rows 50 to 89, giving 1600 pixels. The red text over white
        // does not lower the count, because CountLit looks at the brightest channel.
        Assert.Equal(40 * 40, shot.CountLit(new PixelRect(0, 0, 320, 240), threshold: 96));
        Assert.Equal((255, 255, 255), shot[50, 50]);
        Assert.Equal((0, 0, 0), shot[49, 50]);
        Assert.Equal((0, 0, 0), shot[90, 89]);
    }

    [WindowFact]
    public void TexturesUploadOncePerRevisionAndLeaveWhenDestroyedOrUnused()
    {
        using var harness = new WindowHarness();
        var textures = harness.Window.Drawer.Textures;
        var texture = HalfGreenHalfBlue();
        var picture = new FramePicture();
        picture.AddImage(new PixelRect(0, 0, 64, 8), texture, default, White);

        for (int i = 0; i < 3; i++) harness.Window.Draw(picture);
        Assert.Equal(1, textures.Uploads);
        texture.Pixels[0] = 255;
        // Writing to Pixels is not noticed by itself; MarkChanged raises the revision, and the
        // next draw uploads again.
        texture.MarkChanged();
        harness.Window.Draw(picture);
        Assert.Equal(2, textures.Uploads);
        texture.Destroy();
        // The picture still refers to the destroyed texture, yet drawing it must drop the GPU copy
        // and not upload a new one.
        harness.Window.Draw(picture);
        Assert.Equal(0, textures.Count);

        var once = new FramePicture();
        once.AddImage(new PixelRect(0, 0, 64, 8), HalfGreenHalfBlue(), default, White);
        harness.Window.Draw(once);
        Assert.Equal(1, textures.Count);
        var empty = new FramePicture();
        // Unused textures are dropped by frames drawn, not by the clock, so these draws run
        // without waiting; 720 leaves a margin over the limit.
        for (int i = 0; i < 720; i++) harness.Window.Draw(empty);
        Assert.Equal(0, textures.Count); // unused for ten seconds' worth of frames
    }

    [WindowFact]
    public void ACameraClearsAndDrawsMeshesTexturesAndParticlesAtTheirPlace()
    {
        using var harness = new WindowHarness();
        var picture = new FramePicture();
        int camera = picture.AddCamera(Camera(new Vector4(0, 0, 0.5f, 1)));
        var yellow = new MaterialProperties();
        yellow.SetColor(MaterialProperties.ColorName, new Vector4(1, 1, 0, 1));
        // The cube is one unit wide and centred at x = 0.8, so its left side starts at 0.3 and the
        // picture's centre stays background.
        picture.AddMesh(new MeshCommand { BuiltIn = BuiltInMesh.Cube, World = Matrix4x4.CreateTranslation(0.8f, 0, 0), Material = yellow, Camera = camera });
        var textured = new MaterialProperties();
        textured.SetTexture(MaterialProperties.MainTextureName, HalfGreenHalfBlue());
        picture.AddMesh(new MeshCommand { BuiltIn = BuiltInMesh.Quad, World = Matrix4x4.CreateTranslation(-0.8f, -0.6f, 0), Material = textured, Camera = camera });
        picture.AddParticles(new ParticleCommand { Positions = [new(-0.8f, 0.8f, 0)], Sizes = [0.3f], Colors = [new(1, 0, 0, 1)], Count = 1, Camera = camera });

        var shot = harness.Capture(picture, "meshes");

        // One world unit at distance 3 spans about 69 px: x = 0.8 lies 55 px right of the centre.
        Assert.Equal((0, 0, 128), shot[5, 5]);
        Assert.Equal((0, 0, 128), shot[160, 120]);
        Assert.Equal((255, 255, 0), shot[160 + 55, 120]);
        // The quad's centre is 55 px left and 0.6 * 69 = 42 px down. Samples 15 px to each side of
        // it hit the green and the blue half, which also shows that the texture is not mirrored.
        Assert.Equal((0, 255, 0), shot[160 - 55 - 15, 120 + 42]);
        Assert.Equal((0, 0, 255), shot[160 - 55 + 15, 120 + 42]);
        Assert.Equal((255, 0, 0), shot[160 - 55, 120 - 55]);
    }

    [WindowFact]
    public void TheRimLightShaderBrightensEdgesAndItsNegativeOffsetFloodsTheSurface()
    {
        using var harness = new WindowHarness();
        var rim = new MaterialProperties(RimLightShader.DefaultName);
        rim.SetColor("_MainCol", new Vector4(0.2f, 0.2f, 0.2f, 1));
        rim.SetColor("_RimColor", new Vector4(1, 0, 0, 1));
        rim.SetFloat("_RimPower", 1);
        var picture = new FramePicture();
        int camera = picture.AddCamera(Camera(new Vector4(0, 0, 0, 1)));
        picture.AddMesh(new MeshCommand { BuiltIn = BuiltInMesh.Sphere, World = Matrix4x4.Identity, Material = rim, Camera = camera });

        var shot = harness.Capture(picture, "rim");
        var centre = shot[160, 120];
        // The sphere's radius of 0.5 shows as about 35 px, so 30 px from the centre is close to
        // the outline but still on the surface.
        var edge = shot[160 + 30, 120];
        // At the centre the surface faces the viewer and the rim adds little, leaving about the
        // main colour: 0.2 * 255 = 51.
        Assert.InRange(centre.R, 40, 70);
        Assert.InRange(centre.G, 40, 70);
        Assert.True(edge.R > centre.R + 60, $"edge {edge} is not redder than centre {centre}");
        // The rim colour has no green, so green must stay level while red rises.
        Assert.InRange(edge.G, centre.G - 15, centre.G + 15);

        // The picture keeps a reference to the material, so the new value takes effect without
        // rebuilding the picture.
        rim.SetFloat("_RimOffset", -3);
        var flooded = harness.Capture(picture, "rim-flash")[160, 120];
        Assert.Equal(255, flooded.R);
        Assert.InRange(flooded.G, 40, 70);
        Assert.Empty(harness.Warnings);
    }

    [WindowFact]
    public void AQuadShowsWhatACameraDrewIntoItsTargetTheRightWayUp()
    {
        using var harness = new WindowHarness();
        var target = new Texture("target", 64, 64, new byte[64 * 64 * 4]);
        var picture = new FramePicture();
        var camera = Camera(new Vector4(1, 0, 1, 1));
        camera.Target = target;
        // The target is square, so the aspect ratio is 1 here instead of the window's 320 to 240.
        camera.Projection = CameraCommand.CreatePerspective(MathF.PI / 3, 1, 0.1f, 100);
        int index = picture.AddCamera(camera);
        var green = new MaterialProperties();
        green.SetColor(MaterialProperties.ColorName, new Vector4(0, 1, 0, 1));
        // The bar sits at y = 1.2, in the upper part of the view. A target shown upside down would
        // put green at row 110 and the clear colour at row 20.
        picture.AddMesh(new MeshCommand { BuiltIn = BuiltInMesh.Cube, World = Matrix4x4.CreateScale(3, 1, 1) * Matrix4x4.CreateTranslation(0, 1.2f, 0), Material = green, Camera = index });
        picture.AddImage(new PixelRect(0, 0, 128, 128), target, default, White);

        var shot = harness.Capture(picture, "target");

        Assert.Equal((0, 255, 0), shot[64, 20]);
        Assert.Equal((255, 0, 255), shot[64, 110]);
        // The quad ends at x = 128, so black here shows that the camera cleared its target and not
        // the window.
        Assert.Equal((0, 0, 0), shot[200, 64]);
    }

    [WindowFact]
    public void DrawingAWarmedUpPictureAllocatesNothing()
    {
        using var harness = new WindowHarness();
        var rim = new MaterialProperties(RimLightShader.DefaultName);
        rim.SetFloat("_Opacity", 0.5f);
        var texture = HalfGreenHalfBlue();
        var particles = new ParticleCommand { Positions = new Vector3[8], Sizes = [.. Enumerable.Repeat(0.2f, 8)], Colors = [.. Enumerable.Repeat(Vector4.One, 8)], Count = 8 };
        var picture = new FramePicture();
        // Refills the one picture as a game would each frame. It runs inside the measured loop
        // too, so clearing, adding commands and laying out text must also allocate nothing; a
        // command type turned into a class would fail the test.
        void Fill()
        {
            picture.Clear();
            int camera = picture.AddCamera(Camera(new Vector4(0, 0, 0, 1)));
            picture.AddMesh(new MeshCommand { BuiltIn = BuiltInMesh.Sphere, World = Matrix4x4.Identity, Material = rim, Camera = camera });
            picture.AddParticles(particles with { Camera = camera });
            picture.PushClip(new PixelRect(0, 0, 200, 200));
            picture.AddImage(new PixelRect(0, 0, 64, 8), texture, default, White, QuadFill.FromBottom, 0.3f);
            picture.AddText("启动中 Loading 75%", new PixelRect(0, 20, 150, 80), 16, White, HorizontalAlign.Center, VerticalAlign.Middle, wrap: true);
            picture.PopClip();
        }
        // The first frames may allocate while lists grow, glyphs are rasterised and textures are
        // uploaded, so they are kept out of the measurement.
        for (int i = 0; i < 30; i++) { Fill(); harness.Window.Draw(picture); }

        // The counter covers just the current thread, so allocations by other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) { Fill(); harness.Window.Draw(picture); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Looks at the origin from 3 units away with a vertical field of view of 60 degrees. At that
    /// distance a unit spans 120 / tan(30°) / 3, about 69 px, and changing any of these values
    /// moves the pixels sampled by the tests.
    /// </summary>
    private static CameraCommand Camera(Vector4 clearColor) => new()
    {
        View = Matrix4x4.CreateLookAt(new Vector3(0, 0, 3), Vector3.Zero, Vector3.UnitY),
        Projection = CameraCommand.CreatePerspective(MathF.PI / 3, 320f / 240, 0.1f, 100),
        Clear = CameraClear.ColorAndDepth,
        ClearColor = clearColor,
    };
}
