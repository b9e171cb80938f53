-- The credits panel over the lobby: one line per row of the data object's "credits" table, read through the host's
-- DataMgr (its text tables arrive one per frame).
local log = require("util.log")
local tables = require("data.tables")
local ui = require("util.ui")

local M = {}

local current = nil

local function fill(panel, rows)
  local lines = {}
  for _, row in ipairs(rows) do lines[#lines + 1] = row.role .. ": " .. row.name end
  ui.setText(panel:findUILable("Lines"), table.concat(lines, "\n"))
end

-- Opens the panel and asks the data object for its tables; the lines appear once the credits table has arrived.
function M.show()
  M.close()
  local obj, panel = ui.open("UI/credits.prefab")
  current = obj
  ui.onClick(panel:findGameObj("CloseButton"), "credits.close", function()
    ui.playSound("Sound/click.wav")
    M.close()
  end)
  local dataMgr = host.DataMgr.Instance
  if dataMgr == nil then
    ui.setText(panel:findUILable("Lines"), "The credits are not available.")
    log.warn("credits: the host has no data object")
    return panel
  end
  local rows = nil
  dataMgr:InitDataLua(
    log.guard("credits.table", function(name, text)
      if name == "credits" then rows = tables.parse(text) end
    end),
    log.guard("credits.done", function()
      if current == obj then fill(panel, rows or {}) end
    end))
  return panel
end

function M.isOpen() return current ~= nil end

function M.close()
  ui.close(current)
  current = nil
end

return M
