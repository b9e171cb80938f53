/*
 * Checks FramePicture, which records one frame's draw commands in memory. Each Add call appends
 * the data to a list for its kind and an entry of kind and index to Commands, which keeps the
 * drawing order across kinds. Cameras have to be added before the commands that refer to them by
 * index. Quads and texts take on the clip that is current when they are added, and Clear empties
 * the picture for the next frame.
 */
using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.Tests.Rendering;

public class FramePictureTests
{
    private static readonly Vector4 White = Vector4.One;

    /// <summary>
    /// The index counts within a kind: the second solid is quad 1 although a text was added between
    /// the two.
    /// </summary>
    [Fact]
    public void CommandsKeepTheirOrderAcrossKindsAndPointIntoTheirLists()
    {
        var picture = new FramePicture();
        int camera = picture.AddCamera(new CameraCommand { Clear = CameraClear.ColorAndDepth });
        picture.AddMesh(new MeshCommand { BuiltIn = BuiltInMesh.Cube, World = Matrix4x4.Identity, Camera = camera });
        picture.AddSolid(new PixelRect(0, 0, 10, 10), White);
        picture.AddText("hello", new PixelRect(0, 0, 100, 20), 16, White);
        picture.AddSolid(new PixelRect(5, 5, 10, 10), new Vector4(1, 0, 0, 1));

        Assert.Equal(
            [new(DrawCommandKind.Camera, 0), new(DrawCommandKind.Mesh, 0), new(DrawCommandKind.Quad, 0), new(DrawCommandKind.Text, 0), new DrawCommand(DrawCommandKind.Quad, 1)],
            picture.Commands.ToArray());
        Assert.Equal(new Vector4(1, 0, 0, 1), picture.Quads[1].Color);
        Assert.Equal("hello", picture.Texts[0].Text);
    }

    /// <summary>
    /// The inner clip spans (50, 40) to (150, 140) and is cut at the outer edge of 100, leaving 50
    /// by 60. Each command keeps the clip it was added under, so later pops don't change it.
    /// </summary>
    [Fact]
    public void PushedClipsNestByIntersectionAndPopBack()
    {
        var picture = new FramePicture();
        picture.AddSolid(new PixelRect(0, 0, 1, 1), White);
        picture.PushClip(new PixelRect(0, 0, 100, 100));
        picture.PushClip(new PixelRect(50, 40, 100, 100));
        picture.AddText("x", new PixelRect(0, 0, 10, 10), 10, White);
        picture.PopClip();
        picture.AddSolid(new PixelRect(0, 0, 1, 1), White);
        picture.PopClip();
        picture.AddSolid(new PixelRect(0, 0, 1, 1), White);

        Assert.True(picture.Quads[0].Clip.IsUnbounded);
        Assert.Equal(new PixelRect(50, 40, 50, 60), picture.Texts[0].Clip);
        Assert.Equal(new PixelRect(0, 0, 100, 100), picture.Quads[1].Clip);
        Assert.True(picture.Quads[2].Clip.IsUnbounded);
    }

    /// <summary>
    /// The first clip ends at 10 and the second starts at 20. The result must be empty, not
    /// unbounded, or hidden content would be drawn everywhere.
    /// </summary>
    [Fact]
    public void DisjointClipsLeaveAnEmptyClip()
    {
        var picture = new FramePicture();
        picture.PushClip(new PixelRect(0, 0, 10, 10));
        picture.PushClip(new PixelRect(20, 20, 10, 10));
        Assert.True(picture.CurrentClip.IsEmpty);
    }

    [Fact]
    public void UnbalancedPopAndCommandsForUnknownCamerasOrShortArraysAreRefused()
    {
        var picture = new FramePicture();
        Assert.Throws<InvalidOperationException>(picture.PopClip);
        Assert.Throws<ArgumentOutOfRangeException>(() => picture.AddMesh(new MeshCommand { BuiltIn = BuiltInMesh.Cube, Camera = 0 }));
        // From here on camera 0 exists, so the remaining refusals have other causes: a mesh
        // command that names no mesh, and a colour array of one entry for a count of two.
        picture.AddCamera(default);
        Assert.Throws<ArgumentException>(() => picture.AddMesh(new MeshCommand { Camera = 0 }));
        Assert.Throws<ArgumentException>(() => picture.AddParticles(new ParticleCommand { Positions = new Vector3[2], Sizes = new float[2], Colors = new Vector4[1], Count = 2 }));
    }

    [Fact]
    public void ClearDropsEveryCommandAndTheClipStack()
    {
        var picture = new FramePicture();
        // The clip is left pushed on purpose, so that Clear has a stack to reset. The image below
        // is stored as a quad.
        picture.PushClip(new PixelRect(0, 0, 5, 5));
        picture.AddImage(new PixelRect(0, 0, 5, 5), new Texture("t", 1, 1, new byte[4]), default, White);
        picture.AddCamera(default);
        picture.Clear();
        Assert.Equal(0, picture.Commands.Length);
        Assert.Equal(0, picture.Quads.Length);
        Assert.Equal(0, picture.Cameras.Length);
        Assert.Equal(0, picture.ClipDepth);
    }

    [Fact]
    public void RefillingAWarmedUpPictureAllocatesNothing()
    {
        var picture = new FramePicture();
        var texture = new Texture("t", 1, 1, new byte[4]);
        var positions = new Vector3[4];
        var sizes = new float[4];
        var colors = new Vector4[4];
        const string label = "score";
        // Everything that Fill uses is created outside it, so any allocation measured comes from
        // the picture itself.
        void Fill()
        {
            picture.Clear();
            int camera = picture.AddCamera(new CameraCommand { View = Matrix4x4.Identity });
            picture.AddMesh(new MeshCommand { BuiltIn = BuiltInMesh.Sphere, Camera = camera });
            picture.AddParticles(new ParticleCommand { Positions = positions, Sizes = sizes, Colors = colors, Count = 4, Camera = camera });
            for (int i = 0; i < 300; i++)
            {
                picture.PushClip(new PixelRect(0, 0, 100, 100));
                picture.AddImage(new PixelRect(i, 0, 10, 10), texture, default, White, QuadFill.FromLeft, 0.5f);
                picture.AddText(label, new PixelRect(i, 0, 50, 10), 12, White);
                picture.PopClip();
            }
        }
        // The first run grows the lists to 300 quads and 300 texts; the second must reuse that
        // capacity. The counter covers only this thread, so tests running in parallel don't
        // disturb it.
        Fill();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fill();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
