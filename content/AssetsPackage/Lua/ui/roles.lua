-- The role grid: one card per role, from the design table "roles" when the archive has it, else from the list below.
local log = require("util.log")
local tables = require("data.tables")
local ui = require("util.ui")

local M = {}

local FALLBACK = {
  { name = "Scout", speed = "7", power = "3", color = "#3E8A6A" },
  { name = "Guard", speed = "3", power = "8", color = "#3E5C8A" },
  { name = "Mage", speed = "5", power = "6", color = "#7A4E9A" },
}

local current = nil

function M.roles()
  local rows = tables.tables.roles
  if rows ~= nil and #rows > 0 then return rows end
  return FALLBACK
end

function M.open(onClose)
  M.close()
  local obj, panel = ui.open("UI/roles.prefab")
  local roles = M.roles()
  current = { obj = obj }
  local detail = panel:findUILable("Detail")
  local grid = panel:findGameObj("Grid"):GetComponent("MyListGrid")
  grid:CreatList(#roles, function(card, index)
    local role = roles[index]
    ui.setText(card:Find("Name"):GetComponent("TextLabel"), role.name)
    ui.setText(card:Find("Stats"):GetComponent("TextLabel"), "Speed " .. role.speed .. "  Power " .. role.power)
    if role.color and role.color ~= "" then card:GetComponent("Image").Color = host.Color.ParseHex(role.color) end
  end, log.guard("roles.pick", function(_, index)
    ui.playSound("Sound/click.wav")
    ui.setText(detail, "You picked the " .. roles[index].name .. ".")
  end))
  ui.onClick(panel:findGameObj("CloseButton"), "roles.close", function()
    ui.playSound("Sound/click.wav")
    M.close()
    if onClose then onClose() end
  end)
  return panel
end

function M.isOpen() return current ~= nil end

function M.close()
  if current then ui.close(current.obj) end
  current = nil
end

return M
