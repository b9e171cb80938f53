namespace GameShell.ContentServer.Faults;

/// <summary>
/// Faults armed at run time, by request path pattern. A pattern is the request path with "*" for any run of
/// characters (slashes included) and "?" for one character; the rule set last wins when several match.
/// </summary>
public sealed class FaultSwitch
{
    private readonly Lock gate = new();
    private readonly List<Rule> rules = [];

    /// <summary>Arms <paramref name="fault"/> for paths matching <paramref name="pathPattern"/>, replacing a rule of the same pattern.</summary>
    /// <param name="times">How many requests it hits before disarming itself; null keeps it until cleared.</param>
    public void Set(string pathPattern, Fault fault, int? times = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(pathPattern);
        ArgumentNullException.ThrowIfNull(fault);
        if (times is < 1) throw new ArgumentOutOfRangeException(nameof(times), times, "a fault must hit at least once");
        lock (gate)
        {
            rules.RemoveAll(r => r.Pattern == pathPattern);
            rules.Add(new Rule(pathPattern, fault, times));
        }
    }

    /// <summary>Disarms the rule of exactly this pattern; false when there was none.</summary>
    public bool Clear(string pathPattern)
    {
        lock (gate) return rules.RemoveAll(r => r.Pattern == pathPattern) > 0;
    }

    public void Clear()
    {
        lock (gate) rules.Clear();
    }

    /// <summary>The fault for a request to <paramref name="path"/>, counting one hit against it.</summary>
    internal Fault? Take(string path)
    {
        lock (gate)
        {
            for (var i = rules.Count - 1; i >= 0; i--)
            {
                var rule = rules[i];
                if (!GlobMatches(rule.Pattern, path)) continue;
                if (rule.Remaining is { } left)
                {
                    if (left <= 1) rules.RemoveAt(i);
                    else rules[i] = rule with { Remaining = left - 1 };
                }
                return rule.Fault;
            }
            return null;
        }
    }

    internal static bool GlobMatches(string pattern, string text)
    {
        int p = 0, t = 0, starAt = -1, resumeAt = 0;
        while (t < text.Length)
        {
            if (p < pattern.Length && (pattern[p] == '?' || pattern[p] == text[t]))
            {
                p++;
                t++;
            }
            else if (p < pattern.Length && pattern[p] == '*')
            {
                starAt = p++;
                resumeAt = t;
            }
            else if (starAt >= 0)
            {
                // Let the last star swallow one more character and retry from there.
                p = starAt + 1;
                t = ++resumeAt;
            }
            else
            {
                return false;
            }
        }
        while (p < pattern.Length && pattern[p] == '*') p++;
        return p == pattern.Length;
    }

    private sealed record Rule(string Pattern, Fault Fault, int? Remaining);
}
