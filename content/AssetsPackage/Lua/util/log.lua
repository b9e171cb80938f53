-- Log lines of the game scripts, through the engine log when the host exposes it, else through print.
local M = {}

local PREFIX = "[game] "

local function hostLog()
  local ok, debugType = pcall(function() return host.Debug end)
  if ok then return debugType end
  return nil
end

local sink = hostLog()

local function write(level, text)
  local line = PREFIX .. tostring(text)
  if sink ~= nil then
    local ok = pcall(function()
      if level == "error" then sink.LogError(line)
      elseif level == "warn" then sink.LogWarning(line)
      else sink.Log(line) end
    end)
    if ok then return end
  end
  print(line)
end

function M.info(text) write("info", text) end
function M.warn(text) write("warn", text) end
function M.error(text) write("error", text) end

-- Wraps fn so that an error inside it is logged with its stack trace instead of escaping into the host.
function M.guard(where, fn)
  local trace = (debug and debug.traceback) or tostring
  return function(...)
    local ok, err = xpcall(fn, trace, ...)
    if not ok then M.error(where .. ": " .. tostring(err)) end
    return ok
  end
end

return M
