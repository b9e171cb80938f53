/*
 * Holds the Lua chunk that turns a description table from the host into the script-facing tree.
 * The chunk takes the error marker and that table, then walks `desc.types` in order: it wraps the
 * methods, fills the metatable according to the type's kind, builds a read-only proxy and places
 * it by its dotted path. Types with private members get a second proxy, keyed by the public one,
 * which `host.private` looks up. `desc.native` selects between members used as they come, with
 * lookups built by `makeIndex`, and Lua closures that test each result for the marker. It returns
 * the `host` proxy, the message handler, a searcher installer and an enumerator step.
 */
namespace GameShell.Scripting.Binding;

/// <summary>
/// Lua side of the binder. Host members are native functions that return an error marker instead of
/// raising (raising from managed code would longjmp across managed frames); the wrappers built here
/// raise on the marker. The chunk also builds the <c>host</c> tree, the per-type metatables and the
/// message handler used by every protected call.
/// </summary>
internal static class Bootstrap
{
    /// <summary>
    /// Order matters: `desc.tostring` is wrapped before the type loop because `objectMeta` copies
    /// it into metatables, and an outer type must precede its nested ones. Placing `A.B` first
    /// creates a namespace `A`, so a later type `A` fails as registered twice. `place` uses
    /// `rawget` because a plain read of a missing name raises. Errors use level 2 to blame the
    /// calling script line. `fixed(2)` compiles and caches a two-argument wrapper maker; a negative
    /// `n` falls back to varargs. Value fields x and y with default 1 for y give `{["x"] = a1,
    /// ["y"] = a2 or 1}`, so an omitted y becomes 1.
    /// </summary>
    public const string Source = """
local ERR, desc = ...
local native, makeIndex = desc.native, desc.makeIndex
local error, type, tostring, rawget, rawset, pairs, ipairs, next, setmetatable, pcall, load =
      error, type, tostring, rawget, rawset, pairs, ipairs, next, setmetatable, pcall, load
local format, concat, insert = string.format, table.concat, table.insert
local traceback = debug.traceback

local function check(r, ...)
  if r == ERR then error((...), 2) end
  return r, ...
end

local makers = {}
local function fixed(n)
  local m = makers[n]
  if m == nil then
    local ps = {}
    for i = 1, n do ps[i] = "a" .. i end
    local p = concat(ps, ", ")
    m = load("local f, ERR, error = ... return function(" .. p .. ") local r, e = f(" .. p ..
      ") if r == ERR then error(e, 2) end return r end", "=(host)")
    makers[n] = m
  end
  return m
end

local function wrap(e)
  local f = e.f
  if native then return f end
  if e.multi then return function(...) return check(f(...)) end end
  if e.n >= 0 then return fixed(e.n)(f, ERR, error) end
  return function(...)
    local r, x = f(...)
    if r == ERR then error(x, 2) end
    return r
  end
end

local function wrapAll(entries)
  local out = {}
  for k, e in pairs(entries) do out[k] = wrap(e) end
  return out
end

local function merged(base, over)
  local out = {}
  for k, v in pairs(base) do out[k] = v end
  for k, v in pairs(over) do out[k] = v end
  return out
end

-- Native index pair of an instance metatable. Without instance getters, __index is the lookup table
-- itself: methods resolve by a plain table lookup and only a miss reaches the host (as the error).
local function nativeIndex(name, methods, gids, sids)
  local lookup = merged(methods, gids)
  local index, newindex = makeIndex(name, lookup, gids, sids)
  if next(gids) == nil then
    setmetatable(lookup, { __index = index })
    index = lookup
  end
  return index, newindex
end

local function noMember(name, k)
  return format("'%s' has no member '%s'", name, tostring(k))
end

local function readOnly(name, k)
  return format("'%s.%s' is read-only", name, tostring(k))
end

local function instanceIndex(name, methods, getters)
  return function(self, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    if g ~= nil then
      local v, e = g(self)
      if v == ERR then error(e, 2) end
      return v
    end
    error(noMember(name, k), 2)
  end
end

local function instanceNewIndex(name, setters, readonly, methods)
  return function(self, k, v)
    local s = setters[k]
    if s ~= nil then
      local r, e = s(self, v)
      if r == ERR then error(e, 2) end
      return
    end
    if readonly[k] or methods[k] ~= nil then error(readOnly(name, k), 2) end
    error(noMember(name, k), 2)
  end
end

local function classProxy(name, scope, imethods, call)
  local contents = wrapAll(scope.smethods)
  for k, v in pairs(scope.consts) do contents[k] = v end
  if call then contents.new = call end
  if native then
    local index, newindex = makeIndex(name, merged(imethods, scope.sgids or {}), scope.sgids or {}, scope.ssids or {}, contents)
    setmetatable(contents, { __index = index })
    return setmetatable({}, {
      __index = contents,
      __newindex = newindex,
      __tostring = function() return "host." .. name end,
      __metatable = false,
    }), contents
  end
  local sgetters, ssetters, sreadonly = scope.sgetters, scope.ssetters, scope.sreadonly
  setmetatable(contents, { __index = function(_, k)
    local g = sgetters[k]
    if g ~= nil then
      local v, e = g()
      if v == ERR then error(e, 2) end
      return v
    end
    local m = imethods[k]
    if m ~= nil then return m end
    error(noMember(name, k), 2)
  end })
  local mt = {
    __index = contents,
    __newindex = function(_, k, v)
      local s = ssetters[k]
      if s ~= nil then
        local r, e = s(v)
        if r == ERR then error(e, 2) end
        return
      end
      if sreadonly[k] or rawget(contents, k) ~= nil or imethods[k] ~= nil then error(readOnly(name, k), 2) end
      error(noMember(name, k), 2)
    end,
    __tostring = function() return "host." .. name end,
    __metatable = false,
  }
  return setmetatable({}, mt), contents
end

local function valueCtor(fields, defaults, mt)
  local ps, items = {}, {}
  for i, f in ipairs(fields) do
    ps[i] = "a" .. i
    local d = defaults[i]
    items[i] = format("[%q] = a%d", f, i) .. (d and format(" or %.17g", d) or "")
  end
  local src = "local setmetatable, mt = ... return function(" .. concat(ps, ", ") ..
    ") return setmetatable({" .. concat(items, ", ") .. "}, mt) end"
  return load(src, "=(host)")(setmetatable, mt)
end

local function valueMeta(name, t, methods)
  local fields, mt = t.fields, t.mt
  if native then
    mt.__index = nativeIndex(name, methods, t.gids, {})
  else
    mt.__index = instanceIndex(name, methods, t.getters)
  end
  mt.__name = name
  mt.__tostring = function(v)
    local parts = {}
    for i, f in ipairs(fields) do parts[i] = tostring(rawget(v, f)) end
    return name .. "(" .. concat(parts, ", ") .. ")"
  end
  mt.__eq = function(a, b)
    for _, f in ipairs(fields) do
      if rawget(a, f) ~= rawget(b, f) then return false end
    end
    return true
  end
  return valueCtor(fields, t.defaults, mt)
end

local function objectMeta(name, mt, methods, getters, setters, readonly, gids, sids)
  if native then
    mt.__index, mt.__newindex = nativeIndex(name, methods, gids, sids)
  else
    mt.__index = instanceIndex(name, methods, getters)
    mt.__newindex = instanceNewIndex(name, setters, readonly, methods)
  end
  mt.__gc = desc.gc
  mt.__tostring = desc.tostring
  mt.__name = name
  mt.__metatable = false
end

local root = {}
local scopes = { [""] = root }

local function place(path, proxy, contents)
  local parent, leaf = path:match("^(.*)%.([^.]+)$")
  if not parent then parent, leaf = "", path end
  local ps = scopes[parent]
  if ps == nil then
    local nsProxy, ns = classProxy(parent, { smethods = {}, consts = {}, sgetters = {}, ssetters = {}, sreadonly = {} }, {})
    place(parent, nsProxy, ns)
    ps = ns
  end
  if rawget(ps, leaf) ~= nil then error("host name registered twice: " .. path) end
  rawset(ps, leaf, proxy)
  scopes[path] = contents
end

local privateOf = {}
local privateView = desc.privateView
desc.tostring = wrap({ f = desc.tostring, n = 1 })

for _, t in ipairs(desc.types) do
  local name, kind = t.name, t.kind
  local methods = wrapAll(t.methods)
  local call
  if t.ctor then call = wrap(t.ctor) end
  if kind == "value" then
    call = valueMeta(name, t, methods)
  elseif kind == "class" or kind == "delegate" then
    objectMeta(name, t.mt, methods, t.getters, t.setters, t.readonly, t.gids, t.sids)
    if t.invoke then t.mt.__call = wrap(t.invoke) end
  end
  local proxy, contents = classProxy(name, t, methods, call)
  if not t.hidden then place(name, proxy, contents) end
  local p = t.private
  if p then
    local pmethods = merged(methods, wrapAll(p.methods))
    if t.pmt then
      objectMeta(name, t.pmt, pmethods, merged(t.getters, p.getters), merged(t.setters, p.setters),
        merged(t.readonly, p.readonly), merged(t.gids, p.gids), merged(t.sids, p.sids))
    end
    privateOf[proxy] = classProxy(name, {
      smethods = merged(t.smethods, p.smethods), consts = merged(t.consts, p.consts),
      sgetters = merged(t.sgetters, p.sgetters), ssetters = merged(t.ssetters, p.ssetters),
      sreadonly = merged(t.sreadonly, p.sreadonly),
      sgids = merged(t.sgids, p.sgids), ssids = merged(t.ssids, p.ssids) }, pmethods)
  end
end

root.private = function(x)
  local p = privateOf[x]
  if p ~= nil then return p end
  if type(x) == "userdata" then
    if native then return privateView(x) end
    local v, e = privateView(x)
    if v == ERR then error(e, 2) end
    return v
  end
  error("host.private expects a registered host type or a host object", 2)
end

local hostProxy = setmetatable({}, {
  __index = setmetatable(root, { __index = function(_, k) error(format("host has no type '%s'", tostring(k)), 2) end }),
  __newindex = function() error("host is read-only", 2) end,
  __tostring = function() return "host" end,
  __metatable = false,
})

local function msgh(e)
  local m
  if type(e) == "string" then
    m = e
  else
    local ok, s = pcall(tostring, e)
    m = ok and type(s) == "string" and s or ("(error object is a " .. type(e) .. " value)")
  end
  return { m, traceback(nil, 2) }
end

local function addSearcher(f)
  insert(package.searchers, 2, wrap({ f = f, multi = true }))
end

local function moveNext(t)
  local more = t:MoveNext()
  return more, t.Current
end

return hostProxy, msgh, addSearcher, moveNext
""";
}
