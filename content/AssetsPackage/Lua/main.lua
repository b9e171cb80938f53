-- Entry of the game scripts: the host requires this module, then runs main.start().
local frames = require("util.frames")
local log = require("util.log")
local lobby = require("ui.lobby")
local tables = require("data.tables")

main = {}

-- A per-frame callback that fails is logged once per distinct error, not every frame.
local function everyFrame(where, fn)
  local last = nil
  return function()
    local ok, err = pcall(fn)
    if not ok and tostring(err) ~= last then
      last = tostring(err)
      log.error(where .. ": " .. last)
    end
  end
end

function main.update()
  lobby.update()
  frames.run()
end

function main.fixedUpdate() end

function main.lateUpdate() end

function main.start()
  local manager = host.LuaMgr.Instance
  manager.luaMainUpdate = everyFrame("luaMainUpdate", main.update)
  manager.luaFixUpdate = everyFrame("luaFixUpdate", main.fixedUpdate)
  manager.luaLateUpdate = everyFrame("luaLateUpdate", main.lateUpdate)

  -- Without its tables the lobby still works; it only lacks the tip and the counters.
  log.guard("tables.load", tables.load)()
  lobby.open()

  local launch = host.GameLaunch.Instance
  launch:MainUILoadCompleted(log.guard("MainUILoadCompleted", function()
    launch:UILoadDestroy()
    lobby.shown()
  end))
  log.info("main.start done")
end
