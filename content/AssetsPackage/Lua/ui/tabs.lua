-- The tab bar switching the lobby's panels: the lobby itself, the leaderboard and the role grid. Each panel is its own
-- module; the bar only opens and closes them.
local leaderboard = require("ui.leaderboard")
local log = require("util.log")
local roles = require("ui.roles")
local ui = require("util.ui")

local M = {}

local bar = nil
local playerName = function() return "" end

local function closePanels()
  leaderboard.close()
  roles.close()
end

local function backToLobby()
  if bar then bar:ItemClick(0) end
end

local TABS = {
  { title = "Lobby", open = closePanels },
  { title = "Ranks", open = function() closePanels() leaderboard.open(playerName(), backToLobby) end },
  { title = "Roles", open = function() closePanels() roles.open(backToLobby) end },
}

-- Opens the bar over the lobby; nameOf() tells the name of the player for the leaderboard.
function M.open(nameOf)
  if nameOf then playerName = nameOf end
  local _, panel = ui.open("UI/tabs.prefab")
  bar = panel:findGameObj("Bar"):GetComponent("MyListToggle")
  local ready = false
  bar:CreatList(#TABS, function(tab, index)
    tab.Name = TABS[index + 1].title .. "Tab"
    ui.setText(tab:Find("Label"):GetComponent("TextLabel"), TABS[index + 1].title)
  end, log.guard("tabs.click", function(_, index, selected)
    if not selected then return end
    -- The default selection while the bar is built opens nothing.
    if ready then ui.playSound("Sound/click.wav") TABS[index].open() end
  end), 0)
  ready = true
  return bar
end

-- Selects a tab by its position from 0 (0 lobby, 1 leaderboard, 2 roles), as a click on it does.
function M.select(index) if bar then bar:ItemClick(index) end end

return M
