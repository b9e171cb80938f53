-- The lobby's button into the memory game. The game is a host scene of its own: the lobby hides while it runs
-- and comes back when the player leaves it with its back button.
local log = require("util.log")
local ui = require("util.ui")

local M = {}

local entry = nil

-- Adds the button over the lobby whose root object is lobbyObj.
function M.attach(lobbyObj)
  local obj, panel = ui.open("UI/memory_entry.prefab")
  entry = obj
  ui.onClick(panel:findGameObj("MemoryButton"), "memory.open", function()
    ui.playSound("Sound/click.wav")
    lobbyObj:SetActive(false)
    entry:SetActive(false)
    host.MemoryGameScene.Open(log.guard("memory.back", function()
      lobbyObj:SetActive(true)
      entry:SetActive(true)
    end))
  end)
  return panel
end

return M
