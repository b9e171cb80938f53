-- The greeting panel shown over the lobby after a successful login.
local ui = require("util.ui")

local M = {}

local SLIDE_DISTANCE = 480
local SLIDE_SECONDS = 0.45

local current = nil

-- Shows the server's greeting; onBack runs when the player closes the panel.
function M.show(login, onBack)
  M.close()
  local obj, panel = ui.open("UI/result.prefab")
  current = obj
  ui.setText(panel:findUILable("Greeting"), login.greeting or ("Welcome, " .. tostring(login.name) .. "!"))
  local session = string.sub(tostring(login.token or ""), 1, 8)
  ui.setText(panel:findUILable("Detail"), "Signed in as " .. tostring(login.name) .. ".\nSession " .. session .. "...")
  ui.onClick(panel:findGameObj("BackButton"), "result.back", function()
    ui.playSound("Sound/click.wav")
    M.close()
    if onBack then onBack() end
  end)
  -- The panel rises into place from below the window.
  local box = panel:findGameObj("Panel")
  local rest = box.Transform.LocalPosition
  box.Transform.LocalPosition = host.Vector3.new(rest.x, rest.y - SLIDE_DISTANCE, rest.z)
  host.Tools.tweenMoveTo(box, rest, SLIDE_SECONDS, "easeOutBack", true)
  ui.playSound("Sound/success.wav")
  return panel
end

function M.isOpen() return current ~= nil end

function M.close()
  ui.close(current)
  current = nil
end

return M
