-- Per-frame work of screens that come and go: a screen adds its step under a key while it is open and removes it
-- when it closes; main.update runs them all. A step that fails is logged and dropped, the others go on.
local log = require("util.log")

local M = {}

local steps = {}

function M.add(key, fn) steps[key] = fn end

function M.remove(key) steps[key] = nil end

function M.run()
  for key, fn in pairs(steps) do
    if not log.guard("frames." .. key, fn)() then steps[key] = nil end
  end
end

return M
