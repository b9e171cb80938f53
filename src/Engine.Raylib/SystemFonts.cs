/*
 * Asks fontconfig's fc-match for one font per pattern and returns the matches in pattern order.
 * Find runs the command through Match, and ParseMatch turns its answer into a FontSource. A
 * pattern without a usable answer adds nothing, so the list can be empty.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace GameShell.Engine.Raylib;

/// <summary>Finds the system's default fonts through fontconfig: a Latin sans first, then a Chinese one for the characters it lacks.</summary>
internal static class SystemFonts
{
    private static readonly string[] Patterns = ["sans-serif:lang=en", "sans-serif:lang=zh-cn"];

    public static List<FontSource> Find(BackendLog log)
    {
        var found = new List<FontSource>();
        foreach (var pattern in Patterns)
        {
            var source = Match(pattern, log);
            if (source is not null && !found.Contains(source)) found.Add(source);
        }
        return found;
    }

    private static FontSource? Match(string pattern, BackendLog log)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}|%{index}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start)!;
            // Output is read to its end before waiting, because a process blocked on a full output
            // pipe would not exit.
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? ParseMatch(output) : null;
        }
        catch (Win32Exception)
        {
            log.WarnOnce("fc-match", "fonts: fc-match (fontconfig) is not installed; set font paths to draw text");
            return null;
        }
    }

    /// <summary>Reads fc-match's "file|index" answer.</summary>
    internal static FontSource? ParseMatch(string output)
    {
        // An answer of "a.ttc|2" gives file a.ttc with index 2; a missing or unreadable index
        // gives 0, and an empty answer gives null.
        var parts = output.Trim().Split('|');
        if (parts[0].Length == 0) return null;
        int index = parts.Length > 1 && int.TryParse(parts[1], out int i) ? i : 0;
        return new FontSource(parts[0], index);
    }
}
