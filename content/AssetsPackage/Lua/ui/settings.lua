-- The settings panel behind the lobby's gear button: music and sound switches and volumes. SoundMgr applies them and
-- keeps them in the persistent settings, so they hold across starts; the panel only shows and edits them.
local ui = require("util.ui")

local M = {}

local view = nil

local function percent(value) return tostring(math.floor(value * 100 + 0.5)) .. "%" end

local function component(obj, kind) return obj:GetComponent(kind) end

-- Reads the controls; the sound manager writes a setting only when a value really changed.
local function apply()
  local sound = host.SoundMgr.getInstance()
  local musicOn, soundOn = component(view.musicToggle, "Toggle").IsOn, component(view.soundToggle, "Toggle").IsOn
  local musicVolume, soundVolume = component(view.musicSlider, "Slider").Value, component(view.soundSlider, "Slider").Value
  if musicOn == sound.musicMuted then sound:set_music_mute(not musicOn) end
  if soundOn == sound.soundMuted then sound:set_sound_mute(not soundOn) end
  if musicVolume ~= sound.musicVolume then sound:set_music_volume(musicVolume) end
  if soundVolume ~= sound.soundVolume then sound:set_sound_volume(soundVolume) end
  ui.setText(view.musicValue, percent(sound.musicVolume))
  ui.setText(view.soundValue, percent(sound.soundVolume))
end

function M.isOpen() return view ~= nil end

function M.open()
  if view then return end
  local obj, panel = ui.open("UI/settings.prefab")
  view = {
    obj = obj,
    musicToggle = panel:findGameObj("MusicToggle"), soundToggle = panel:findGameObj("SoundToggle"),
    musicSlider = panel:findGameObj("MusicSlider"), soundSlider = panel:findGameObj("SoundSlider"),
    musicValue = panel:findUILable("MusicValue"), soundValue = panel:findUILable("SoundValue"),
  }
  local sound = host.SoundMgr.getInstance()
  component(view.musicToggle, "Toggle").IsOn = not sound.musicMuted
  component(view.soundToggle, "Toggle").IsOn = not sound.soundMuted
  component(view.musicSlider, "Slider").Value = sound.musicVolume
  component(view.soundSlider, "Slider").Value = sound.soundVolume
  apply()
  ui.onClick(panel:findGameObj("CloseButton"), "settings.close", function()
    ui.playSound("Sound/click.wav")
    M.close()
  end)
end

function M.close()
  if view == nil then return end
  ui.close(view.obj)
  view = nil
end

function M.update()
  if view then apply() end
end

return M
