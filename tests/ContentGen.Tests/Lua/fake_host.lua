-- A stand-in for the host API that the game scripts use. It records what the scripts do (requests, texts, sounds,
-- log lines) and lets a test deliver the host's callbacks (HTTP answers, clicks, the end of the loading screen).
fake = {
  logs = {}, requests = {}, sounds = {}, music = {}, opened = {}, prefs = {}, now = 0, tweens = {}, games = {},
  loadingDestroyed = false,
}

local layouts = {
  ["UI/lobby.prefab"] = {
    labels = { "Title", "VersionLine", "Heading", "Status", "Tip", "CoinText", "StarText" },
    objects = { "Panel", "NameInput", "StartButton", "GearButton", "Banner", "CreditsButton" },
  },
  ["UI/credits.prefab"] = { labels = { "Heading", "Lines" }, objects = { "Panel", "CloseButton" } },
  ["UI/result.prefab"] = { labels = { "Greeting", "Detail" }, objects = { "Panel", "BackButton" } },
  ["UI/memory_entry.prefab"] = { labels = {}, objects = { "MemoryButton" } },
  ["UI/drag_token.prefab"] = { labels = { "Caption" }, objects = { "Token" } },
  ["UI/physics_toy_button.prefab"] = { labels = {}, objects = { "Button" } },
  ["UI/chat.prefab"] = { labels = { "Lines", "Heading" }, objects = { "Input", "SendButton" } },
  ["UI/settings.prefab"] = {
    labels = { "MusicValue", "SoundValue" },
    objects = { "MusicToggle", "SoundToggle", "MusicSlider", "SoundSlider", "CloseButton" },
  },
  ["UI/tabs.prefab"] = { labels = {}, objects = { "Bar" } },
  ["UI/role_preview.prefab"] = { labels = { "Name", "Hint" }, objects = { "Panel", "View" } },
}

-- Scene templates: objects found by path, each with the components a script asks for, recording what is done to them.
local scenes = { ["Role/role_stage.prefab"] = true, ["Role/Models/hero.glb"] = true }

-- A toggle list that makes plain items with a "Label" child and reports selections as the host's does.
local function newToggleList()
  local list = { items = {} }
  function list:ItemClick(index)
    if self.selected and self.selected ~= index then self.click(self.items[self.selected + 1], self.selected + 1, false) end
    self.selected = index
    self.click(self.items[index + 1], index + 1, true)
  end
  function list:CreatList(n, render, click, default)
    self.click = click
    for i = 0, n - 1 do
      local label = { Name = "Label", Text = "" }
      local item = { Name = tostring(i), label = label, Find = function() return { GetComponent = function() return label end } end }
      self.items[i + 1] = item
      render(item, i)
    end
    self:ItemClick(default)
  end
  return list
end

fake.cache = {}
for path in pairs(layouts) do fake.cache[path] = { template = path } end
for path in pairs(scenes) do fake.cache[path] = { template = path } end
fake.calls = {}
local function call(what) fake.calls[#fake.calls + 1] = what end

local function newObject(name)
  return {
    Name = name, IsAlive = true, ActiveSelf = true,
    Transform = { LocalPosition = { x = 0, y = 0, z = 0 } },
    SetActive = function(self, value) self.ActiveSelf = value end,
    components = {
      InputField = { Text = "" }, Button = { Interactable = true }, Toggle = { IsOn = false }, Slider = { Value = 0 },
      MyListToggle = newToggleList(), TextureImage = {},
    },
    GetComponent = function(self, typeName)
      if typeName == "InputField" and fake.inputFails then error("GetComponent: no input field") end
      return self.components[typeName]
    end,
    Destroy = function(self) self.IsAlive = false end,
    SetParent = function() end,
  }
end

local function sceneObject(name)
  local obj = newObject(name)
  obj.children = {}
  obj.Transform = { Position = { x = 0, y = 0, z = 0 }, LookAt = function() call("LookAt " .. name) end }
  obj.Find = function(self, path)
    self.children[path] = self.children[path] or sceneObject(path)
    return self.children[path]
  end
  obj.SetActive = function(_, on) call("SetActive " .. name .. " " .. tostring(on)) end
  obj.components = {
    MyObj = { ChangeRimColor = function(_, seconds) call("ChangeRimColor " .. seconds) end },
    ClipPlayer = { Play = function(_, clip) call("Play " .. clip) end, Stop = function() call("Stop") end },
    SkinnedMeshRenderer = {}, Camera = {}, TextureImage = {},
  }
  return obj
end

local function instantiate(asset)
  if scenes[asset.template] then
    local obj = sceneObject(asset.template)
    fake.opened[asset.template] = obj
    return obj
  end
  local layout = layouts[asset.template]
  local root = newObject(asset.template)
  local labels, objects = {}, {}
  for _, name in ipairs(layout.labels) do labels[name] = { Name = name, Text = "", FontSize = 0 } end
  for _, name in ipairs(layout.objects) do objects[name] = newObject(name) end
  root.components = { MyUIPanel = {
    findUILable = function(_, name) return labels[name] end,
    findGameObj = function(_, name) return objects[name] end,
  } }
  fake.opened[asset.template] = { root = root, labels = labels, objects = objects }
  return root
end

local function record(list) return function(text) list[#list + 1] = tostring(text) end end

fake.http = {
  -- The status of the answer being delivered; a test sets it around a callback.
  responseCode = 0,
  GetRequest = function(_, url, ok, err) fake.requests[#fake.requests + 1] = { method = "GET", url = url, ok = ok, err = err } end,
  PostRequest = function(_, url, body, ok, err) fake.requests[#fake.requests + 1] = { method = "POST", url = url, body = body, ok = ok, err = err } end,
}

fake.soundMgr = {
  musicMuted = false, soundMuted = false, musicVolume = 1, soundVolume = 1, writes = {},
  play_sound = function(_, path) fake.sounds[#fake.sounds + 1] = path; return 0 end,
  play_music = function(_, path) fake.music[#fake.music + 1] = path end,
  set_music_mute = function(self, mute) self.musicMuted = mute; self.writes[#self.writes + 1] = "music_muted" end,
  set_sound_mute = function(self, mute) self.soundMuted = mute; self.writes[#self.writes + 1] = "sound_muted" end,
  set_music_volume = function(self, v) self.musicVolume = v; self.writes[#self.writes + 1] = "music_volume" end,
  set_sound_volume = function(self, v) self.soundVolume = v; self.writes[#self.writes + 1] = "sound_volume" end,
}

-- The WebSocket: connects record their URL and callbacks; a test opens it, delivers messages or closes it.
fake.socket = {
  connects = {}, sent = {},
  startConnetct = function(self, url, ok, err, recv) self.connects[#self.connects + 1] = { url = url, ok = ok, err = err, recv = recv } end,
  SendMsg = function(self, text) self.sent[#self.sent + 1] = text end,
}

host = {
  LuaMgr = { Instance = {} },
  GameLaunch = {
    appResVersion = 1, appVersion = "1.3",
    Instance = {
      GetDownLoadUrl = function(_, res) return "http://127.0.0.1:5000/qel_res/new/edit/" .. res end,
      MainUILoadCompleted = function(_, fn) fake.loadCompleted = fn end,
      UILoadDestroy = function() fake.loadingDestroyed = true end,
    },
  },
  ResMgr = { Instance = { GetAssetCache = function(_, path) return fake.cache[path] end } },
  Object = { Instantiate = instantiate },
  Vector3 = { new = function(x, y, z) return { x = x, y = y, z = z } end },
  RenderTexture = { new = function(w, h) return { Width = w, Height = h } end },
  AnimationMgr = { PlayAniCallBack = function(_, clip, fn) call("PlayAniCallBack " .. clip); fake.aniCallback = fn end },
  MyParticle = { PlayEffectObj = function(go, _, fn) call("PlayEffectObj " .. go.Name); fake.particleCallback = fn end },
  Tools = {
    getPrefsValue = function(key, default) return fake.prefs[key] or default end,
    AddEventListner = function(obj) obj.relay = obj.relay or {}; return obj.relay end,
    setPrefsValue = function(key, value) fake.prefs[key] = value end,
    tweenMoveTo = function(obj, pos, time, ease, islocal)
      fake.tweens[#fake.tweens + 1] = { obj = obj, from = obj.Transform.LocalPosition, to = pos, time = time, ease = ease, islocal = islocal }
    end,
  },
  MyWebSocket = { Instance = fake.socket },
  ToolsEase = { easeInOutSine = function(s, e, v) return -(e - s) / 2 * (math.cos(math.pi * v) - 1) + s end },
  Vector3 = { new = function(x, y, z) return { x = x, y = y, z = z } end },
  MemoryGameScene = { Open = function(onBack) fake.games[#fake.games + 1] = onBack end },
  SceneObject = { Find = function(name)
    if name == "LobbyPanel" and fake.lobby() then return fake.lobby().root end
    return nil
  end },
  TxtMgr = { SetTextValue = function(label, text) label.Text = text end },
  MyLuaObject = { addButtonListener = function(obj, fn) obj.onClick = fn end },
  HttpMgr = { getInstance = function() return fake.http end },
  SoundMgr = { getInstance = function() return fake.soundMgr end },
  Time = setmetatable({}, { __index = function(_, key)
    if key ~= "realtimeSinceStartup" then return nil end
    if fake.clockFails then error("clock broke") end
    return fake.now / 1000
  end }),
  DataMgr = { UnZipExcelData = function(entry, done) fake.tableEntry, fake.tablesDone = entry, done end },
  Debug = { Log = record(fake.logs), LogWarning = record(fake.logs), LogError = function(text) record(fake.logs)("ERROR " .. text) end },
}

-- Helpers for the tests.
function fake.lobby() return fake.opened["UI/lobby.prefab"] end
function fake.chat() return fake.opened["UI/chat.prefab"] end
function fake.settings() return fake.opened["UI/settings.prefab"] end
function fake.frame() host.LuaMgr.Instance.luaMainUpdate() end
function fake.socketOpen() fake.socket.connects[#fake.socket.connects].ok() end
function fake.socketSays(text) fake.socket.connects[#fake.socket.connects].recv(text) end
function fake.socketCloses(reason) fake.socket.connects[#fake.socket.connects].err(reason) end
function fake.result() return fake.opened["UI/result.prefab"] end
function fake.preview() return fake.opened["UI/role_preview.prefab"] end
function fake.called(what)
  for _, c in ipairs(fake.calls) do if c == what then return true end end
  return false
end
function fake.tabs() return fake.opened["UI/tabs.prefab"].objects.Bar.components.MyListToggle end
function fake.lastRequest() return fake.requests[#fake.requests] end
function fake.errors()
  local n = 0
  for _, line in ipairs(fake.logs) do if string.find(line, "^ERROR ") then n = n + 1 end end
  return n
end
function fake.typeName(text) fake.lobby().objects.NameInput.components.InputField.Text = text end
function fake.startEnabled() return fake.lobby().objects.StartButton.components.Button.Interactable end
function fake.click(name)
  local memory = fake.opened["UI/memory_entry.prefab"]
  local obj = fake.lobby().objects[name] or (fake.result() and fake.result().objects[name])
    or (fake.chat() and fake.chat().objects[name]) or (fake.settings() and fake.settings().objects[name])
    or (memory and memory.objects[name])
  obj.onClick()
end
