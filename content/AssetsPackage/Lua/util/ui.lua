-- The one place where the scripts touch engine objects directly (scene objects, components, templates, time);
-- everything else goes through the shell's named operations (TxtMgr, MyLuaObject, ResMgr, SoundMgr).
local log = require("util.log")

local M = {}

-- Instantiates the UI template cached under packagePath and returns its root object and its MyUIPanel.
function M.open(packagePath)
  local template = host.ResMgr.Instance:GetAssetCache(packagePath, "GameObject")
  if template == nil then error("ui.open: " .. packagePath .. " is not in the asset cache", 2) end
  local obj = host.Object.Instantiate(template)
  local panel = obj:GetComponent("MyUIPanel")
  if panel == nil then error("ui.open: " .. packagePath .. " has no MyUIPanel on its root", 2) end
  return obj, panel
end

function M.close(obj)
  if obj ~= nil and obj.IsAlive then obj:Destroy() end
end

function M.setText(label, text) host.TxtMgr.SetTextValue(label, text) end

function M.setFontSize(label, size) label.FontSize = size end

function M.inputText(obj) return obj:GetComponent("InputField").Text end

function M.setInteractable(obj, interactable) obj:GetComponent("Button").Interactable = interactable end

-- Clicks run fn guarded: an error in a handler is logged and the screen stays usable.
function M.onClick(obj, where, fn)
  host.MyLuaObject.addButtonListener(obj, log.guard(where, fn))
end

-- Effects and music never stop the game: a missing clip or a sound manager not yet started is only logged.
function M.playSound(packagePath)
  local ok, err = pcall(function() host.SoundMgr.getInstance():play_sound(packagePath, false) end)
  if not ok then log.warn("playSound " .. packagePath .. ": " .. tostring(err)) end
end

-- True once the music started; false (logged) when the sound manager cannot play it yet.
function M.playMusic(packagePath)
  local ok, err = pcall(function() host.SoundMgr.getInstance():play_music(packagePath, true) end)
  if not ok then log.warn("playMusic " .. packagePath .. ": " .. tostring(err)) end
  return ok
end

-- Milliseconds since the program started, for animations.
function M.nowMs() return host.Time.realtimeSinceStartup * 1000 end

return M
