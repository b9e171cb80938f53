-- The lobby's button into the memory game. The game is a host scene of its own: the lobby hides while it runs
-- and comes back when the player leaves it with its back button.
local log = require("util.log")
local ui = require("util.ui")

local M = {}

local entry = nil

local function show(objects, visible)
  for _, o in ipairs(objects) do
    if o ~= nil and o.IsAlive then o:SetActive(visible) end
  end
end

-- Adds the button over the lobby; screens() names the root objects (the lobby's screens) that hide while the game runs.
function M.attach(screens)
  local obj, panel = ui.open("UI/memory_entry.prefab")
  entry = obj
  ui.onClick(panel:findGameObj("MemoryButton"), "memory.open", function()
    ui.playSound("Sound/click.wav")
    local hidden = { entry }
    for _, o in pairs(screens()) do hidden[#hidden + 1] = o end
    show(hidden, false)
    host.MemoryGameScene.Open(log.guard("memory.back", function() show(hidden, true) end))
  end)
  return panel
end

return M
