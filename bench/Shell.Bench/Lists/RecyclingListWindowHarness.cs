/*
 * Flings a 100,000-entry list in a real window and prints how far the slowest frame of each fling
 * stands from the median. Build makes the list and its scroll view; Run adds the UI system, a
 * Present handler that draws, and a Lua callback that fills the labels and counts its calls in
 * renders. Each fling sets a velocity and steps the world until the list rests, and a change in
 * that counter marks a frame as binding rather than moving-only. The target is only printed: the
 * return value is 0 either way.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.Raylib;
using GameShell.Engine.UI;
using GameShell.Scripting;
using RecyclingList;

namespace GameShell.Shell.Bench.Lists;

/// <summary>
/// A fling through a 100,000-entry recycling list drawn in a real window, frames unthrottled: while it coasts, no frame
/// should stand out from the others (the frames that bind new rows against those that only move them).
/// Run under a display: xvfb-run -a dotnet run -c Release --project bench/Shell.Bench -- recycling-list-window
/// </summary>
internal static class RecyclingListWindowHarness
{
    private const int Flings = 6;
    private const float RowHeight = 44;

    public static int Run()
    {
        // VSync and the frame cap are off because waiting for either would be counted in the frame
        // times.
        using var window = RaylibWindow.Open(new RaylibWindowOptions
        {
            Title = "recycling list bench", Width = 1280, Height = 720, VSync = false, TargetFps = 0, Resizable = false, EnableAudio = false,
        });
        // Simulated time advances 1/60 s per step however long the frame really took, so a slow
        // machine does not alter the course of a fling.
        using var world = new World(new ManualClock(1.0 / 60));
        world.ErrorReporter = (ex, where) => throw new InvalidOperationException(where, ex);
        var ui = UiSystem.Install(world, new HeadlessInput(), window.TextMeasurer);
        ui.ScreenSize = new Vector2(window.Width, window.Height);
        // Drawing is part of world.Step, so the timed frames include it.
        world.AddPhaseHandler(FramePhase.Present, () => window.Draw(ui.Picture));
        var (list, scroll) = Build();
        using var lua = new LuaEnv(ShellScriptRegistry.Shared);
        lua.SetGlobal("list", list);
        // The multiplier spreads the names so that neighbouring rows show different digits: index
        // 3 gives 23757, index 13 gives 102947 % 100000 = 2947. The names passed to Find must
        // match the labels made in Build.
        lua.DoString("""
            local setText = host.TxtMgr.SetTextValue
            renders = 0
            list:InitLua(function(cell, index)
              renders = renders + 1
              setText(cell:Find("Rank"):GetComponent("TextLabel"), "#" .. index)
              setText(cell:Find("Name"):GetComponent("TextLabel"), "Player " .. (index * 7919 % 100000))
              setText(cell:Find("Score"):GetComponent("TextLabel"), tostring(1000000 - index * 3))
            end, nil)
            list:ShowList(100000)
            """);
        for (int i = 0; i < 30; i++) world.Step();

        Console.WriteLine("fling (6,000 units/s, coasting to rest), frames unthrottled, 1280x720");
        Console.WriteLine("fling   frames   median ms   p95 ms   max ms   max/median   median binding / moving-only frame");
        double worst = 0;
        var clock = new Stopwatch();
        // Runs Flings + 1 times, as fling 0 is not reported.
        for (int fling = 0; fling <= Flings; fling++)
        {
            var times = new List<double>();
            var binding = new List<double>();
            var moving = new List<double>();
            // At 1/60 s per step this starts at about 100 units a frame, a little over two rows of
            // 44.
            scroll.Velocity = new Vector2(0, 6000);
            // The frame cap ends a fling whose velocity never reaches exactly zero.
            while (scroll.Velocity != Vector2.Zero && times.Count < 2000)
            {
                // Both counter reads lie outside the timed span, so the Lua lookups do not add to
                // it.
                long before = Convert.ToInt64(lua.GetGlobal("renders"), CultureInfo.InvariantCulture);
                clock.Restart();
                world.Step();
                double ms = clock.Elapsed.TotalMilliseconds;
                times.Add(ms);
                (Convert.ToInt64(lua.GetGlobal("renders"), CultureInfo.InvariantCulture) > before ? binding : moving).Add(ms);
            }
            if (fling == 0) continue; // the first fling warms the glyph cache and the code
            var sorted = times.Order().ToArray();
            // The p95 index is rounded down: with 150 frames, 142.5 becomes 142.
            double median = sorted[sorted.Length / 2], p95 = sorted[(int)(sorted.Length * 0.95)], max = sorted[^1];
            worst = Math.Max(worst, max / median);
            // Becomes NaN when a fling had no frames of one kind, as Median returns NaN for an
            // empty list.
            double split = Median(binding) / Median(moving);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{fling,5} {times.Count,8} {median,11:F3} {p95,8:F3} {max,8:F3} {max / median,12:F2} {split,22:F2} ({binding.Count} binding)"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst max/median over {Flings} flings: {worst:F2} (target <= 1.5)"));
        return 0;
    }

    private static double Median(List<double> values) => values.Count == 0 ? double.NaN : values.Order().ElementAt(values.Count / 2);

    private static (UIRecyclingList List, ScrollView Scroll) Build()
    {
        var canvas = new SceneObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var holder = Child(canvas, "List", new Vector2(580, RowHeight * 12));
        // Activated again only after the scroll view and the list have their settings.
        holder.SetActive(false);
        holder.AddComponent<Image>().Color = new GameShell.Engine.Mathematics.Color(0.9f, 0.93f, 0.98f, 1);
        var content = Child(holder, "Content", holder.UiRect!.SizeDelta);
        var row = Child(content, "Row", new Vector2(580, RowHeight));
        row.UiRect!.AnchorMin = row.UiRect.AnchorMax = new Vector2(0, 1);
        row.AddComponent<Image>().Color = new GameShell.Engine.Mathematics.Color(1, 1, 1, 0.5f);
        // Left edge and width of each column: 10 to 110, 120 to 420 and 430 to 570, without
        // overlap inside the 580-unit row.
        foreach (var (name, x, width) in new[] { ("Rank", 10f, 100f), ("Name", 120f, 300f), ("Score", 430f, 140f) })
        {
            var label = Child(row, name, new Vector2(width, RowHeight));
            // Anchors and pivot at the left middle make x the label's left edge and centre it
            // vertically in the row.
            label.UiRect!.AnchorMin = label.UiRect.AnchorMax = new Vector2(0, 0.5f);
            label.UiRect.Pivot = new Vector2(0, 0.5f);
            label.UiRect.AnchoredPosition = new Vector2(x, 0);
            var text = label.AddComponent<TextLabel>();
            text.FontSize = 22;
            text.Color = new GameShell.Engine.Mathematics.Color(0.13f, 0.19f, 0.31f, 1);
            text.Wrap = false;
        }
        var scroll = holder.AddComponent<ScrollView>();
        scroll.Content = content.UiRect;
        scroll.Horizontal = false;
        var list = holder.AddComponent<UIRecyclingList>();
        list.m_Direction = e_Direction.Vertical;
        holder.SetActive(true);
        return (list, scroll);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 size)
    {
        var o = new SceneObject(name, ui: true);
        o.SetParent(parent);
        o.UiRect!.SizeDelta = size;
        return o;
    }
}
