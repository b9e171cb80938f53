-- The role preview beside the lobby: the hero model on a small stage, drawn by the stage's camera into a texture
-- that the panel shows. The hero idles; a tap plays its wave (with the clip callback service watching it), flashes
-- its rim red through its material controller and throws a sparkle whose end is reported back.
local log = require("util.log")
local ui = require("util.ui")

local M = {}

local VIEW_WIDTH, VIEW_HEIGHT = 264, 302
local FLASH_SECONDS = 0.35

local view = nil

local function cached(packagePath)
  local asset = host.ResMgr.Instance:GetAssetCache(packagePath, "GameObject")
  if asset == nil then error("role preview: " .. packagePath .. " is not in the asset cache", 2) end
  return asset
end

local function wave()
  if view == nil or view.waving then return end
  view.waving = true
  ui.playSound("Sound/click.wav")
  view.player:Stop()
  view.player:Play("wave")
  host.AnimationMgr.PlayAniCallBack(view.player, "wave", function(isFinish, frame)
    if not isFinish then return end
    view.waving = false
    view.player:Play("idle")
    log.info("role preview: wave finished")
  end, false)
  view.hero:ChangeRimColor(FLASH_SECONDS)
  host.MyParticle.PlayEffectObj(view.sparkle, view.sparkle.Transform.Position, function()
    log.info("role preview: sparkle finished")
  end)
end

-- Builds the stage and the panel; parent is the lobby's root, so the panel goes when the lobby does.
function M.open(parent)
  local stage = host.Object.Instantiate(cached("Role/role_stage.prefab"))
  local slot = stage:Find("HeroSlot")
  local model = host.Object.Instantiate(cached("Role/Models/hero.glb"), slot)
  -- The hero faces the camera; the slot stays off until the controller knows its renderer.
  local hero = slot:GetComponent("MyObj")
  hero.meshRenderer = model:Find("Body"):GetComponent("SkinnedMeshRenderer")
  hero.animation = model:GetComponent("ClipPlayer")
  slot:SetActive(true)

  local camera = stage:Find("PreviewCamera")
  camera.Transform:LookAt(host.Vector3.new(0, -48.98, 0))
  stage:Find("Sun").Transform:LookAt(host.Vector3.new(0, -49, 0))
  local target = host.RenderTexture.new(VIEW_WIDTH, VIEW_HEIGHT)
  camera:GetComponent("Camera").TargetTexture = target

  local obj, panel = ui.open("UI/role_preview.prefab")
  if parent ~= nil then obj:SetParent(parent) end
  local picture = panel:findGameObj("View")
  picture:GetComponent("TextureImage").Texture = target
  ui.onClick(picture, "role_preview.wave", wave)

  view = {
    stage = stage,
    panel = obj,
    hero = hero,
    player = hero.animation,
    sparkle = stage:Find("Sparkle"),
    waving = false,
  }
  log.info("role preview open")
  return view
end

function M.close()
  if view == nil then return end
  ui.close(view.panel)
  ui.close(view.stage)
  view = nil
end

-- For tests and the diagnostics: the controller, the clip player and the sparkle.
function M.state() return view end

M.wave = wave

return M
