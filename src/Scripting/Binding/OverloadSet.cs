/*
 * Chooses, on each call, which of several host overloads should handle a script's arguments, and
 * runs it. Invoke drops candidates whose argument range excludes the count, sums
 * ParamClassifier.Score over the rest and hands the untouched stack to the winner.
 */
using GameShell.Scripting.Native;

namespace GameShell.Scripting.Binding;

/// <summary>
/// Picks one overload by argument count, then by how well each argument's kind fits (exact kinds
/// beat conversions); ties go to the overload registered first.
/// </summary>
internal sealed class OverloadSet(CallSource[] calls, bool instance, string name)
{
    public int Invoke(LuaEnv env, IntPtr L)
    {
        // An instance call keeps self in slot 1, so a stack of three values gives first = 2 and
        // argc = 2.
        int first = instance ? 2 : 1;
        int argc = LuaApi.GetTop(L) - first + 1;
        CallSource? best = null;
        int bestScore = -1;
        foreach (var c in calls)
        {
            if (argc < c.MinArgs || argc > c.MaxArgs) continue;
            int score = 0;
            for (int i = 0; i < argc; i++)
            {
                int s = ParamClassifier.Score(env, L, first + i, c.Classes[i]);
                if (s < 0)
                {
                    score = -1;
                    break;
                }
                score += s;
            }
            // A rejected candidate's -1 cannot pass this test, while a call with no arguments
            // scores 0 and can.
            if (score > bestScore)
            {
                best = c;
                bestScore = score;
            }
        }
        if (best == null) throw NoMatch(L, first, argc);
        return best.Invoke(env, L);
    }

    private LuaOverloadException NoMatch(IntPtr L, int first, int argc)
    {
        // An instance call on an empty stack makes argc -1, which Enumerable.Range would reject.
        var got = string.Join(", ", Enumerable.Range(first, Math.Max(argc, 0)).Select(i => Arg.Describe(L, i)));
        var options = string.Join(", ", calls.Select(c => c.Describe()));
        return new LuaOverloadException($"no overload of '{name}' takes ({got}); overloads: {options}");
    }
}
