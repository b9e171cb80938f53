/*
 * Times a list with a Lua render callback at 1,000 and 100,000 entries, then compares the peak
 * memory of the two sizes. Run keeps both scenes alive and alternates them, so that drift in the
 * machine's load falls on both. Each Scene owns a World and a LuaEnv, and TimeFrames drives them
 * through Frame, which moves the content and steps the world. For memory, ChildPeak starts the
 * program again in a fresh process and parses the last line of its output, the form in which
 * RunChild prints its peak.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.UI;
using GameShell.Scripting;
using RecyclingList;

namespace GameShell.Shell.Bench.Lists;

/// <summary>
/// A recycling list of 20 visible rows scrolled every frame with a Lua render callback, at 1,000 and at 100,000
/// entries, run side by side in alternating rounds: the frame time should not follow the entry count. Then the
/// same scenario in a fresh process for each count, whose peak working set should not follow it either.
/// </summary>
internal static class RecyclingListHarness
{
    private const int Rounds = 7;
    private const int FramesPerRound = 2000;
    private const float RowHeight = 22;
    private const int VisibleRows = 20;
    // Two and a bit rows per frame: every frame binds cells, so the Lua render path is part of every frame.
    private const float ScrollPerFrame = 50;
    /// <summary>
    /// Offset at which the scroll turns back. It fits the smaller list: 1,000 rows x 22 = 22,000
    /// units, less the 440 visible, leaves 21,560 to scroll, so both scenes cover the same
    /// distance.
    /// </summary>
    private const float Span = 20_000;

    public static int Run()
    {
        using var small = new Scene(1_000);
        using var large = new Scene(100_000);
        var scroll = (Small: new List<double>(), Large: new List<double>());
        var rerender = (Small: new List<double>(), Large: new List<double>());
        long bytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            scroll.Small.Add(small.TimeFrames(FramesPerRound, renderAll: false, out _));
            scroll.Large.Add(large.TimeFrames(FramesPerRound, renderAll: false, out long b));
            // Keeps the worst round of the large list; the report divides it by FramesPerRound.
            bytes = Math.Max(bytes, b);
            // A quarter of the frames (500), since each of them re-renders every visible row.
            // TimeFrames returns seconds per frame, so the shorter run needs no scaling.
            rerender.Small.Add(small.TimeFrames(FramesPerRound / 4, renderAll: true, out _));
            rerender.Large.Add(large.TimeFrames(FramesPerRound / 4, renderAll: true, out _));
        }
        Console.WriteLine($"recycling list, {VisibleRows} visible rows, {ScrollPerFrame} units scrolled per frame, median of {Rounds} rounds");
        Console.WriteLine("case                                  1,000 entries   100,000 entries   ratio");
        Report("scroll (rows bound as they come in)", scroll.Small, scroll.Large);
        Report("scroll + every visible row re-rendered", rerender.Small, rerender.Large);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"managed bytes allocated per scrolled frame at 100,000 entries: {bytes / (double)FramesPerRound:F1}"));

        long peakSmall = ChildPeak(1_000), peakLarge = ChildPeak(100_000);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"peak working set, fresh process: 1,000 entries {peakSmall / 1048576.0:F1} MiB, 100,000 entries {peakLarge / 1048576.0:F1} MiB, ratio {(double)peakLarge / peakSmall:F3}"));
        return 0;
    }

    /// <summary>The scenario alone in this process, for its peak working set.</summary>
    public static int RunChild(int entries)
    {
        // The peak is a high-water mark, so it can be read after the scene is disposed.
        using (var scene = new Scene(entries)) scene.TimeFrames(FramesPerRound, renderAll: false, out _);
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(self.PeakWorkingSet64.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static void Report(string name, List<double> small, List<double> large)
    {
        double s = Median(small), l = Median(large);
        // Seconds become microseconds, and the ratio is large over small: 1.000 means the entry
        // count cost nothing.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-38} {s * 1e6,10:F1} µs {l * 1e6,13:F1} µs {l / s,9:F3}"));
    }

    private static double Median(List<double> values)
    {
        // With 7 rounds this takes index 3, the true middle; an even count would give the upper of
        // the two middle values. The list must not be empty.
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static long ChildPeak(int entries)
    {
        string self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument; a native launcher already knows it.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(RecyclingListHarness).Assembly.Location);
        start.ArgumentList.Add("recycling-list-child");
        start.ArgumentList.Add(entries.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        // Reading to the end comes before the wait: a child blocked on a full output pipe would
        // never exit.
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        // Earlier output lines are ignored; a child that prints no number makes the parse throw.
        return long.Parse(output.Trim().Split('\n')[^1], CultureInfo.InvariantCulture);
    }

    /// <summary>A world with one list on a canvas and a Lua environment whose render callback fills each row's label.</summary>
    private sealed class Scene : IDisposable
    {
        private readonly World _world;
        private readonly LuaEnv _lua;
        private readonly UIRecyclingList _list;
        private readonly UiRect _content;
        private float _offset, _direction = 1;

        public Scene(int entries)
        {
            _world = new World(new ManualClock());
            // Rethrowing stops the bench on a failing callback instead of timing frames that did
            // no work.
            _world.ErrorReporter = (ex, where) => throw new InvalidOperationException(where, ex);
            var canvas = new SceneObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            canvas.UiRect!.SizeDelta = new Vector2(1280, 720);
            var holder = Child(canvas, "List", new Vector2(580, RowHeight * VisibleRows));
            // The holder stays inactive until its content, scroll settings and direction are set,
            // so the components become active fully configured.
            holder.SetActive(false);
            var content = Child(holder, "Content", holder.UiRect!.SizeDelta);
            var row = Child(content, "Row", new Vector2(580, RowHeight));
            // Both anchors on the top left corner make SizeDelta the row's actual size, whatever
            // the size of the content.
            row.UiRect!.AnchorMin = row.UiRect.AnchorMax = new Vector2(0, 1);
            row.AddComponent<Image>();
            Child(row, "Label", new Vector2(300, RowHeight)).AddComponent<TextLabel>();
            row.AddComponent<Button>();
            var scroll = holder.AddComponent<ScrollView>();
            scroll.Content = content.UiRect;
            scroll.Horizontal = false;
            // The bench moves the content itself; no spring or coasting on top.
            scroll.Movement = ScrollMovement.Unrestricted;
            scroll.Inertia = false;
            _list = holder.AddComponent<UIRecyclingList>();
            _list.m_Direction = e_Direction.Vertical;
            holder.SetActive(true);
            _content = content.UiRect!;

            _lua = new LuaEnv(ShellScriptRegistry.Shared);
            _lua.SetGlobal("list", _list);
            // The callback finds its text by the child name "Label" given above, so the two must
            // change together. It is registered before ShowList, which gives the list its entries.
            _lua.DoString("""
                local setText = host.TxtMgr.SetTextValue
                list:InitLua(function(cell, index)
                  setText(cell:Find("Label"):GetComponent("TextLabel"), "Player " .. index)
                end, nil)
                """);
            _lua.DoString($"list:ShowList({entries})");
            _world.Step();
        }

        /// <summary>Seconds per frame over <paramref name="frames"/> frames of scrolling.</summary>
        public double TimeFrames(int frames, bool renderAll, out long allocated)
        {
            // Fifty frames run before the clock and the allocation count start. The scroll
            // position carries over from one call to the next.
            for (int i = 0; i < 50; i++) Frame(renderAll);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Frame(renderAll);
            double seconds = clock.Elapsed.TotalSeconds / frames;
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return seconds;
        }

        private void Frame(bool renderAll)
        {
            _offset += ScrollPerFrame * _direction;
            // The offset passes the limit by one step before it turns: 20,000, 20,050, then 20,000
            // again, and at the other end 0, -50, 0.
            if (_offset > Span || _offset < 0) _direction = -_direction;
            _content.AnchoredPosition = new Vector2(0, _offset);
            if (renderAll) _list.UpdateList();
            _world.Step();
        }

        private static SceneObject Child(SceneObject parent, string name, Vector2 size)
        {
            var o = new SceneObject(name, ui: true);
            o.SetParent(parent);
            o.UiRect!.SizeDelta = size;
            return o;
        }

        public void Dispose()
        {
            // Lua goes first, since its globals still refer to the list in the world.
            _lua.Dispose();
            _world.Dispose();
        }
    }
}
