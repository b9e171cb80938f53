-- The lobby's drag token: pressing it lifts it (a little larger), dragging moves it with the pointer, releasing sets
-- it down. Everything arrives through the token's event relay (host.Tools.AddEventListner).
local ui = require("util.ui")

local M = {}

local LIFTED = 1.15

local view = nil

local function setScale(obj, s) obj.Transform.LocalScale = host.Vector3.new(s, s, 1) end

function M.open()
  local obj, panel = ui.open("UI/drag_token.prefab")
  local token = panel:findGameObj("Token")
  local caption = panel:findUILable("Caption")
  view = { obj = obj, token = token, caption = caption, moved = 0 }
  local relay = host.Tools.AddEventListner(token)
  relay.onPointDown = function() setScale(token, LIFTED) end
  relay.onPointUp = function() setScale(token, 1) end
  relay.onBeginDragDel = function() view.moved = 0 end
  relay.onDragDel = function(e)
    -- UI positions under a canvas are screen pixels, as the pointer's are.
    host.Tools.updateRectTransformPos(token.Transform, host.Vector3.new(e.Position.x, e.Position.y, 0))
    view.moved = view.moved + math.sqrt(e.Delta.x * e.Delta.x + e.Delta.y * e.Delta.y)
  end
  relay.onEndDragDel = function()
    ui.setText(caption, string.format("Moved %d px", math.floor(view.moved + 0.5)))
  end
  return view
end

function M.close()
  if view then ui.close(view.obj) end
  view = nil
end

return M
