/*
 * Narrows and rewires the Lua standard library for this environment, and runs the table finalizers
 * that scripts define. Contain runs a Lua chunk once, passing it callbacks for printing, coroutine
 * tracking, finalizer notice and budget expiry; the chunk keeps them as upvalues. With the
 * restricted library it returns a drain function, held in _finalizerRef. A collected table makes
 * the chunk set _finalizersDue from inside the collector, and RunFinalizers does the actual work
 * later through that function. Until Contain has stored the function, RunFinalizers returns at
 * once.
 */
using System.Text;
using GameShell.Scripting.Native;

namespace GameShell.Scripting;

/// <summary>
/// The standard library scripts get. Scripts come from the network, so they keep only what cannot reach outside the
/// process or break it: no files, processes, native modules or environment, no binary chunks (Lua does not verify
/// them), no debug access beyond tracebacks, and <c>require</c> only through the host's loaders. print goes to the
/// host's log. Coroutines resumed by scripts are tracked so the watchdog can stop the one that runs.
/// </summary>
public sealed unsafe partial class LuaEnv
{
    /// <summary>
    /// Order matters inside the chunk: originals such as load and debug.getmetatable are captured
    /// in locals before the tables holding them are stripped. setmetatable removes __gc only for
    /// the duration of the raw call, so Lua does not mark the object, then restores it even when
    /// that call fails. runOne pops the newest queued object before calling its finalizer, so one
    /// that raises is not tried again, and it looks up __gc at that moment, so a later change to
    /// the metatable counts.
    /// </summary>
    private const string ContainSource = """
local printLine, running, finalizerDue, expired, full = ...
local G = _G
local tostring, select, concat, error, type = tostring, select, table.concat, error, type

G.print = function(...)
  local n = select('#', ...)
  local parts = {}
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  printLine(concat(parts, '\t'))
end

local co = coroutine
local resume, create, current = co.resume, co.create, co.running
-- running(thread) records the thread that runs; it answers the watchdog's message once the entry is over budget.
local function switch(c)
  local stop = running(c)
  if stop then error(stop, 0) end
end
local function back(prev, ...)
  switch(prev)
  return ...
end
co.resume = function(c, ...)
  local prev = current()
  switch(c)
  return back(prev, resume(c, ...))
end
local function unwrap(prev, ok, ...)
  switch(prev)
  if ok then return ... end
  error((...), 0)
end
co.wrap = function(f)
  local c = create(f)
  return function(...)
    local prev = current()
    switch(c)
    return unwrap(prev, resume(c, ...))
  end
end

-- A message handler of an error the watchdog raised runs with hooks off: it is skipped then.
local rawxpcall = xpcall
G.xpcall = function(f, handler, ...)
  if type(handler) ~= 'function' then return rawxpcall(f, handler, ...) end
  return rawxpcall(f, function(e)
    if expired() then return e end
    return handler(e)
  end, ...)
end

if full then return end

-- Lua runs __gc inside the collector with hooks off, where no budget can stop it. A table's finalizer is run
-- later by the host instead: the object is set without being marked for finalization, and a sentinel that only
-- the object keeps alive (through an ephemeron) is finalized in its place and queues the object.
local rawsetmetatable, rawget, rawset, type, pcall = setmetatable, rawget, rawset, type, pcall
local getmt = debug.getmetatable
local anchors = rawsetmetatable({}, { __mode = 'k' })
local due = {}
local sentinel = { __gc = function(s) due[#due + 1] = s[1] finalizerDue() end }
G.setmetatable = function(t, mt)
  if type(t) == 'table' and type(mt) == 'table' and rawget(mt, '__gc') ~= nil then
    local gc = rawget(mt, '__gc')
    rawset(mt, '__gc', nil)
    local ok, e = pcall(rawsetmetatable, t, mt)
    rawset(mt, '__gc', gc)
    if not ok then error(e, 2) end
    if anchors[t] == nil then anchors[t] = rawsetmetatable({ t }, sentinel) end
    return t
  end
  return rawsetmetatable(t, mt)
end
local function runOne()
  local n = #due
  if n == 0 then return false end
  local o = due[n]
  due[n] = nil
  local mt = getmt(o)
  local gc = type(mt) == 'table' and rawget(mt, '__gc')
  if gc then gc(o) end
  return #due > 0
end

G.dofile, G.loadfile, G.io = nil, nil, nil
local loaded = package.loaded
loaded.io = nil
local rawload = load
G.load = function(chunk, name, mode, ...)
  if select('#', ...) > 0 then return rawload(chunk, name, 't', (...)) end
  return rawload(chunk, name, 't')
end
string.dump = nil
local keepOs = { time = true, clock = true, date = true, difftime = true }
for k in pairs(os) do if not keepOs[k] then os[k] = nil end end
for k in pairs(debug) do if k ~= 'traceback' then debug[k] = nil end end
package.loadlib, package.searchpath = nil, nil
package.path, package.cpath = '', ''
local searchers = package.searchers
for i = #searchers, 2, -1 do searchers[i] = nil end
return runOne
""";

    /// <summary>
    /// Registry reference to runOne; 0 means there is no drain function, as with the full library.
    /// </summary>
    private int _finalizerRef;
    /// <summary>
    /// Set from a __gc call, where hooks are off, so the callback does nothing but raise this flag.
    /// </summary>
    private bool _finalizersDue;

    private void Contain(bool fullLibrary)
    {
        var L = _L;
        if (LuaApi.LoadBuffer(L, Encoding.UTF8.GetBytes(ContainSource), "=(host library)") != LuaApi.Ok)
            throw new InvalidOperationException("Library setup does not compile: " + LuaApi.ToManagedString(L, -1));
        // The push order must match the chunk's first line: printLine, running, finalizerDue,
        // expired, full. The names given here are the ones PushHostError puts into error texts.
        PushEntryFunction(L, AddThunk(static (env, l) => env.PrintLine(l), "print", MemberRole.Call));
        PushEntryFunction(L, AddThunk(static (env, l) => env.TrackRunning(l), "coroutine.resume", MemberRole.Helper));
        PushEntryFunction(L, AddThunk(static (env, _) => { env._finalizersDue = true; return 0; }, "__gc", MemberRole.Call));
        PushEntryFunction(L, AddThunk(static (env, l) => { LuaApi.PushBoolean(l, env.IsExpired ? 1 : 0); return 1; }, "xpcall", MemberRole.Call));
        LuaApi.PushBoolean(L, fullLibrary ? 1 : 0);
        if (LuaApi.PCallK(L, 5, 1, 0, IntPtr.Zero, IntPtr.Zero) != LuaApi.Ok)
            throw new InvalidOperationException("Library setup failed: " + LuaApi.ToManagedString(L, -1));
        // With the full library the chunk returns early without a value, the call yields nil, and
        // the reference stays 0.
        if (LuaApi.Type(L, -1) == LuaApi.TFunction) _finalizerRef = LuaApi.Ref(L, LuaApi.RegistryIndex);
        LuaApi.SetTop(L, 0);
        if (fullLibrary) ReportError("Lua: the full standard library is open to scripts (development setting)");
        if (!GuardStubs.IsAvailable) ReportError("Lua: this platform has no script time budget or heap cap");
    }

    /// <summary>Runs the finalizers of collected script tables, one entry each, so the budget stops one that never ends.</summary>
    private void RunFinalizers()
    {
        if (!_finalizersDue || _finalizerRef == 0) return;
        // Cleared before draining, so an object queued while finalizers run raises the flag again
        // and is not lost.
        _finalizersDue = false;
        var L = State;
        // Changes only after a successful call. If the last queued finalizer raises, this stays
        // true, and the next round finds the queue empty, gets false and ends the loop.
        bool more = true;
        while (more)
        {
            int top = LuaApi.GetTop(L);
            try
            {
                EnsureStack(L, 3);
                PushMessageHandler(L);
                _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, _finalizerRef);
                CallProtected(L, top, 0, 1, "__gc metamethod");
                more = LuaApi.ToBoolean(L, -1) != 0;
            }
            catch (LuaScriptException e)
            {
                ReportError("Lua error in __gc metamethod: " + e.Describe());
            }
            finally
            {
                // Drops the message handler and the result, or whatever a failed call left, so
                // each round starts at the same stack height.
                LuaApi.SetTop(L, top);
            }
        }
    }

    private int PrintLine(IntPtr L)
    {
        _printSink(LuaApi.ToManagedString(L, 1) ?? "");
        return 0;
    }

    private int TrackRunning(IntPtr L)
    {
        // Anything that is not a thread counts as the main state. Current is updated before the
        // expiry check, so it is right even when the switch ends in an error.
        _guard->Current = LuaApi.Type(L, 1) == LuaApi.TThread ? LuaApi.ToThread(L, 1) : _L;
        if (!IsExpired) return 0;
        // A returned message makes the Lua side raise it at level 0, without a position prefix; no
        // result means carry on.
        LuaApi.PushString(L, BudgetMessage());
        return 1;
    }
}
