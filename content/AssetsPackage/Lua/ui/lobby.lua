-- The lobby: title with the installed resource version, the name field, Start, a status line filled from the
-- server (the player count kept live by the chat channel), counters and a tip from the design data, a gently
-- pulsing title, the chat strip and, behind the gear button, the settings panel.
local api = require("net.api")
local drag_token = require("ui.drag_token")
local chatStrip = require("ui.chat")
local credits = require("ui.credits")
local log = require("util.log")
local memory = require("ui.memory")
local physics_toy = require("ui.physics_toy")
local result = require("ui.result")
local settings = require("ui.settings")
local tabs = require("ui.tabs")
local rolePreview = require("ui.role_preview")
local tables = require("data.tables")
local ui = require("util.ui")

local M = {}

local PULSE_MS = 2400
local TITLE_SIZE = 44
local PULSE_SIZE = 2

local view = nil
local motd = nil
local musicPending = nil
local musicTries = 0

local function setStatus(text)
  if view then ui.setText(view.status, text) end
end

local function showPlayers(players)
  local line = "Server online, " .. players .. (players == 1 and " player" or " players") .. " connected."
  if motd and motd ~= "" then line = line .. "\n" .. motd end
  setStatus(line)
end

local function showServerStatus()
  setStatus("Connecting to the server...")
  api.status(function(status)
    if status.motd then motd = tostring(status.motd) end
    showPlayers(tonumber(status.online) or 0)
  end, function(message)
    setStatus("Server unreachable: " .. message)
    ui.playSound("Sound/error.wav")
  end)
end

local function finishLogin()
  ui.setInteractable(view.start, true)
end

local function startGame()
  local name = string.match(ui.inputText(view.nameInput) or "", "^%s*(.-)%s*$")
  if name == "" then
    setStatus("Please enter a name first.")
    ui.playSound("Sound/error.wav")
    return
  end
  ui.playSound("Sound/click.wav")
  view.showingPlayers = false
  ui.setInteractable(view.start, false)
  setStatus("Signing in as " .. name .. "...")
  api.login(name, function(login)
    finishLogin()
    if login.ok then
      host.Tools.setPrefsValue("playerName", tostring(login.name))
      setStatus("Signed in as " .. tostring(login.name) .. ".")
      result.show(login, function() setStatus("Signed in as " .. tostring(login.name) .. ". Press Start to play again.") end)
    else
      setStatus("The server refused the name: " .. tostring(login.error))
      ui.playSound("Sound/error.wav")
    end
  end, function(message)
    finishLogin()
    setStatus("Cannot reach the server: " .. message)
    ui.playSound("Sound/error.wav")
  end)
end

local function fillFromTables()
  local profile = tables.keyValues("profile")
  ui.setText(view.coins, profile.coins or "0")
  ui.setText(view.stars, profile.stars or "0")
  local tips = tables.tables.tips or {}
  if #tips > 0 then
    local pick = math.floor(ui.nowMs() / 1000) % #tips + 1
    ui.setText(view.tip, tips[pick].text)
  end
end

-- Builds the lobby under the loading screen; it shows once the loading screen is gone.
function M.open(reloading)
  local obj, panel = ui.open("UI/lobby.prefab")
  view = {
    obj = obj,
    panel = panel,
    title = panel:findUILable("Title"),
    version = panel:findUILable("VersionLine"),
    status = panel:findUILable("Status"),
    tip = panel:findUILable("Tip"),
    coins = panel:findUILable("CoinText"),
    stars = panel:findUILable("StarText"),
    nameInput = panel:findGameObj("NameInput"),
    start = panel:findGameObj("StartButton"),
    gear = panel:findGameObj("GearButton"),
    credits = panel:findGameObj("CreditsButton"),
  }
  ui.setText(view.version, "Resource version " .. tostring(host.GameLaunch.appResVersion) .. "   |   App " .. tostring(host.GameLaunch.appVersion))
  ui.onClick(view.start, "lobby.start", startGame)
  ui.onClick(view.gear, "lobby.gear", function()
    ui.playSound("Sound/click.wav")
    settings.open()
  end)
  ui.onClick(view.credits, "lobby.credits", function()
    ui.playSound("Sound/click.wav")
    credits.show()
  end)
  tables.whenLoaded(fillFromTables)
  -- The role preview hangs under the lobby panel, so a live reload builds it again with the panel.
  log.guard("role_preview.open", rolePreview.open)(obj)
  showServerStatus()
  view.showingPlayers = true
  -- A live reload rebuilds the lobby panel only: the tab bar and the chat strip above it stay as they are.
  if reloading then return panel end
  tabs.open(function() return string.match(ui.inputText(view.nameInput) or "", "^%s*(.-)%s*$") end)
  log.guard("drag_token.open", drag_token.open)()
  log.guard("physics_toy.addLauncher", physics_toy.addLauncher)()
  -- The sound manager sets its sources up in its first frame; made now, it is ready when the music starts.
  log.guard("lobby.sound", function() host.SoundMgr.getInstance() end)()
  log.guard("lobby.chat", function()
    chatStrip.open(host.Tools.getPrefsValue("playerName", ""), function(players)
      -- Only while the lobby shows server news rather than a sign-in message.
      if view and view.showingPlayers then showPlayers(players) end
    end)
  end)()
  -- The lobby's screens, looked up as they stand when the player opens the memory game (a live reload renews the panel).
  memory.attach(function()
    local names = { "LobbyPanel", "TabBar", "ChatStrip", "RoleStage", "RolePreview", "PhysicsToyLauncher", "DragToken" }
    local screens = {}
    for _, name in ipairs(names) do screens[#screens + 1] = host.SceneObject.Find(name) end
    return screens
  end)
  log.info("lobby open, resource version " .. tostring(host.GameLaunch.appResVersion))
  return panel
end

-- Live reload (--watch): the old code closes its lobby, the new code builds it again.
function M.onUnload()
  log.guard("role_preview.close", rolePreview.close)()
  if view then ui.close(view.obj) end
  view = nil
end

function M.onReload() M.open(true) end

-- Called once the loading screen has gone.
function M.shown()
  musicPending = "Sound/music_lobby.wav"
end

-- The title breathes once per period, eased at both turns; it starts at its middle size on the way up.
function M.update()
  if view == nil then return end
  -- The sound manager may start a frame after the lobby; a few tries, then the lobby goes on without music.
  if musicPending then
    musicTries = musicTries + 1
    if ui.playMusic(musicPending) or musicTries >= 5 then musicPending = nil end
  end
  chatStrip.update()
  settings.update()
  local phase = ((ui.nowMs() % PULSE_MS) / PULSE_MS + 0.25) % 1
  local swing = phase < 0.5 and phase * 2 or (1 - phase) * 2
  ui.setFontSize(view.title, host.ToolsEase.easeInOutSine(TITLE_SIZE - PULSE_SIZE, TITLE_SIZE + PULSE_SIZE, swing))
end

return M
