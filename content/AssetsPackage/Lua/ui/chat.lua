-- The lobby's chat strip: the last lines players said, a field and Send. The lines travel through net/chat.lua.
local chat = require("net.chat")
local log = require("util.log")
local ui = require("util.ui")

local M = {}

local MAX_LINES = 9

local view = nil
local lines = {}

local function show()
  if view then ui.setText(view.lines, table.concat(lines, "\n")) end
end

local function add(line)
  lines[#lines + 1] = line
  while #lines > MAX_LINES do table.remove(lines, 1) end
  show()
end

local function send()
  local field = view.input:GetComponent("InputField")
  local text = string.match(field.Text or "", "^%s*(.-)%s*$")
  if text == "" then return end
  if chat.say(text) then
    field.Text = ""
    ui.playSound("Sound/click.wav")
  else
    add("(not connected yet)")
    ui.playSound("Sound/error.wav")
  end
end

-- Opens the strip over the lobby and joins the chat as name; onOnline(n) hears the live player count.
function M.open(name, onOnline)
  local obj, panel = ui.open("UI/chat.prefab")
  view = { obj = obj, lines = panel:findUILable("Lines"), input = panel:findGameObj("Input") }
  add("Connecting to the lobby chat...")
  ui.onClick(panel:findGameObj("SendButton"), "chat.send", send)
  chat.start(name, {
    line = function(from, text) add(from .. ": " .. text) end,
    online = function(count) if onOnline then onOnline(count) end end,
    state = function(s, why)
      if s == "open" then add("You joined the lobby chat.")
      else add("Chat disconnected (" .. tostring(why) .. "), trying again soon.") end
    end,
  })
  log.info("chat strip open")
end

function M.update() chat.update() end

-- The strip's lines, oldest first (for tests and the status line).
function M.lines() return lines end

return M
