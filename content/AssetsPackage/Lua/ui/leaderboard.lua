-- The leaderboard panel: every ranked player in a recycling list (only the rows in view exist), hint arrows, the
-- empty-board tip, "Find me" scrolling to the player's row, and a countdown to the server's next event.
local api = require("net.api")
local log = require("util.log")
local ui = require("util.ui")

local M = {}

local current = nil

local function label(cell, path) return cell:Find(path):GetComponent("TextLabel") end

local function renderRow(cell, index)
  local entry = current and current.entries[index]
  if entry == nil then return end
  ui.setText(label(cell, "Rank"), "#" .. tostring(entry.rank))
  ui.setText(label(cell, "Name"), tostring(entry.name))
  ui.setText(label(cell, "Score"), tostring(entry.score))
  cell:Find("Me"):SetActive(entry.me == true)
end

local function showTip(text)
  local tip = current.panel:findUILable("EmptyTip")
  tip.SceneObject:SetActive(true)
  ui.setText(tip, text)
end

local function startCountdown(seconds)
  local timer = current.panel:findGameObj("EventTimer"):GetComponent("MyTimerCountDown")
  timer:UpdateTimeSec(math.floor(tonumber(seconds) or 0), log.guard("leaderboard.eventStarts", function()
    log.info("leaderboard: the event starts")
    if current then M.refresh() end
  end), nil)
end

-- Asks the server for the board and shows it.
function M.refresh()
  local asked = current
  api.leaderboard(asked.playerName, function(board)
    if current ~= asked then return end
    asked.entries = type(board.entries) == "table" and board.entries or {}
    asked.mine = nil
    for i, entry in ipairs(asked.entries) do
      if entry.me == true then asked.mine = i end
    end
    asked.list:ShowList(#asked.entries)
    if #asked.entries == 0 then showTip("No scores yet. Be the first!") end
    ui.setInteractable(asked.findMe, asked.mine ~= nil)
    if board.nextEventIn then startCountdown(board.nextEventIn) end
  end, function(message)
    if current ~= asked then return end
    asked.entries = {}
    asked.list:ShowList(0)
    showTip("The leaderboard is not available: " .. message)
  end)
end

-- Opens the panel for the named player (nil or "" when nobody has signed in); onClose runs when it closes.
function M.open(playerName, onClose)
  M.close()
  local obj, panel = ui.open("UI/leaderboard.prefab")
  current = { obj = obj, panel = panel, entries = {}, playerName = playerName, onClose = onClose }
  current.list = panel:findGameObj("List"):GetComponent("RecyclingList.UIRecyclingList")
  current.findMe = panel:findGameObj("FindMeButton")
  current.list:InitLua(renderRow, nil)
  ui.setInteractable(current.findMe, false)
  ui.onClick(current.findMe, "leaderboard.findMe", function()
    ui.playSound("Sound/click.wav")
    if current.mine then current.list:ScrollToIndex(current.mine - 1) end
  end)
  ui.onClick(panel:findGameObj("CloseButton"), "leaderboard.close", function()
    ui.playSound("Sound/click.wav")
    local closed = current.onClose
    M.close()
    if closed then closed() end
  end)
  M.refresh()
  return panel
end

function M.isOpen() return current ~= nil end

-- The entry number of the player's row, once the board is in.
function M.playerRow() return current and current.mine end

function M.close()
  if current then
    current.list:DisposeAll()
    ui.close(current.obj)
  end
  current = nil
end

return M
