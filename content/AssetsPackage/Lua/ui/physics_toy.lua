-- The physics toy: coins drop onto a board of pegs, bounce and land in three cups. Each cup's trigger counts the coin
-- into the score once; a tap on a coin tosses it up. The lobby only adds the button that opens it.
local frames = require("util.frames")
local log = require("util.log")
local ui = require("util.ui")

local M = {}

local CUP_VALUES = { 10, 50, 10 }
local DROP_EVERY = 0.45
local AUTO_DROPS = 24
local LIFETIME = 14
local SCORED_STAY = 1.2
local GREY_MATERIAL = "UI/Materials/grey.mat.json"

local view = nil

-- Drop positions come from a fixed sequence, so every opening plays the same way.
local seed = 12345
local function nextUnit()
  seed = (seed * 1103515245 + 12345) % 2147483648
  return seed / 2147483648
end

local function now() return host.Time.time end

local function showScore()
  ui.setText(view.score, "Score " .. view.points .. "   Coins " .. view.landed .. "/" .. view.dropped)
end

local function dropCoin()
  local coin = host.Object.Instantiate(view.prototype, view.coins)
  coin.Name = "Coin" .. (view.dropped + 1)
  coin.UiRect.AnchoredPosition = host.Vector2.new(-240 + 480 * nextUnit(), 250)
  coin:SetActive(true)
  coin:GetComponent("Body2D").Velocity = host.Vector2.new(-60 + 120 * nextUnit(), 0)
  view.dropped = view.dropped + 1
  view.live[coin] = { born = now() }
  host.Tools.AddEventListner(coin).onPointDown = function()
    local body = coin:GetComponent("Body2D")
    body.Velocity = host.Vector2.new(body.Velocity.x, 520)
  end
  showScore()
end

-- A coin balanced on top of a peg would stay there: one that has barely moved for a while gets a sideways push.
local function nudgeIfStuck(coin, state, t)
  if state.scoredAt or not coin.IsAlive then return end
  local v = coin:GetComponent("Body2D").Velocity
  if math.abs(v.x) + math.abs(v.y) > 8 then
    state.stillSince = nil
  elseif state.stillSince == nil then
    state.stillSince = t
  elseif t - state.stillSince > 0.5 then
    state.stillSince = nil
    coin:GetComponent("Body2D").Velocity = host.Vector2.new(nextUnit() < 0.5 and -90 or 90, 60)
  end
end

-- While coins are still queued, "Drop 5" is greyed and off: it adds coins once the board has taken the last ones.
local function showDropState()
  local busy = view.queued > 0
  if busy == view.dropBusy then return end
  view.dropBusy = busy
  host.Tools.changeImageGray(view.dropButton, busy)
  host.Tools.setButtonDisable(view.dropButton, busy)
end

local function step()
  if view == nil then return end
  local t = now()
  if view.queued > 0 and t >= view.nextDrop then
    view.queued = view.queued - 1
    view.nextDrop = t + DROP_EVERY
    dropCoin()
  end
  for coin, state in pairs(view.live) do
    nudgeIfStuck(coin, state, t)
    local expired = (state.scoredAt and t - state.scoredAt > SCORED_STAY) or t - state.born > LIFETIME
    if expired or not coin.IsAlive then
      view.live[coin] = nil
      ui.close(coin)
    end
  end
  showDropState()
end

local function watchCup(catch, value)
  host.Tools.AddEventListner(catch).onTriggerEnter = function(other)
    local state = view and view.live[other.SceneObject]
    if state == nil or state.scoredAt then return end
    state.scoredAt = now()
    view.points = view.points + value
    view.landed = view.landed + 1
    showScore()
  end
end

function M.open()
  if view then return view end
  local obj, panel = ui.open("UI/physics_toy.prefab")
  view = {
    obj = obj, panel = panel,
    coins = panel:findGameObj("Coins"), prototype = panel:findGameObj("CoinPrototype"),
    score = panel:findUILable("Score"),
    points = 0, landed = 0, dropped = 0, live = {},
    queued = AUTO_DROPS, nextDrop = now(),
    dropButton = panel:findGameObj("DropButton"),
  }
  local res = host.ResMgr.Instance
  if res.imaGrayMaterial == nil then res.imaGrayMaterial = res:GetAssetCache(GREY_MATERIAL, "Material") end
  for i, value in ipairs(CUP_VALUES) do watchCup(panel:findGameObj("Catch" .. (i - 1)), value) end
  ui.onClick(view.dropButton, "physics_toy.drop", function()
    ui.playSound("Sound/click.wav")
    view.queued = view.queued + 5
  end)
  ui.onClick(panel:findGameObj("CloseButton"), "physics_toy.close", function()
    ui.playSound("Sound/click.wav")
    M.close()
  end)
  showScore()
  frames.add("physics_toy", step)
  log.info("physics toy open")
  return view
end

function M.score() return view and view.points or 0 end

function M.isOpen() return view ~= nil end

function M.close()
  frames.remove("physics_toy")
  if view then ui.close(view.obj) end
  view = nil
end

-- The lobby's button into the toy, on a canvas of its own.
function M.addLauncher()
  local _, panel = ui.open("UI/physics_toy_button.prefab")
  ui.onClick(panel:findGameObj("Button"), "physics_toy.launch", function()
    ui.playSound("Sound/click.wav")
    M.open()
  end)
end

return M
