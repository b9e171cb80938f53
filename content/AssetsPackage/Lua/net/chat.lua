-- The lobby chat over the game server's WebSocket (host.MyWebSocket). A line goes out as plain text; the server
-- sends {"type":"chat","from":name,"text":line} for every line said (recent ones to a newcomer first) and
-- {"type":"online","count":n} whenever a player comes or goes. A lost connection is tried again every few seconds.
local json = require("util.json")
local log = require("util.log")

local M = {}

local RETRY_SECONDS = 5
local GREETING = "Hello!"

local listeners = {}
local state = "idle" -- idle, connecting, open, waiting
local retryAt = 0
local playerName = ""
local greeted = false

local function now() return host.Time.realtimeSinceStartup end

local function notify(event, ...)
  local fn = listeners[event]
  if fn then fn(...) end
end

local function urlEncode(text)
  return (string.gsub(text, "[^%w%-_%.~]", function(c) return string.format("%%%02X", string.byte(c)) end))
end

local function received(text)
  local ok, message = pcall(json.decode, text)
  if not ok or type(message) ~= "table" then
    log.warn("chat: unreadable message from the server")
    return
  end
  if message.type == "chat" then
    local from, line = tostring(message.from or "?"), tostring(message.text or "")
    log.info("chat " .. from .. ": " .. line)
    notify("line", from, line)
  elseif message.type == "online" then
    notify("online", tonumber(message.count) or 0)
  end
end

local function connect()
  state = "connecting"
  -- A URL of only a query goes to the configured game server.
  local url = playerName ~= "" and ("?name=" .. urlEncode(playerName)) or ""
  host.MyWebSocket.Instance:startConnetct(url,
    log.guard("chat.open", function()
      state = "open"
      notify("state", "open")
      if not greeted then
        greeted = true
        M.say(GREETING)
      end
    end),
    log.guard("chat.closed", function(reason)
      state = "waiting"
      retryAt = now() + RETRY_SECONDS
      notify("state", "closed", tostring(reason))
    end),
    log.guard("chat.message", received))
end

-- Joins the lobby chat as name (the server picks one when it is empty). on = { line(from, text), online(n), state(s, why) }.
function M.start(name, on)
  listeners = on or {}
  playerName = name or ""
  if state == "idle" then connect() end
end

function M.isOpen() return state == "open" end

-- Sends one line; false when not connected.
function M.say(text)
  if state ~= "open" or text == nil or text == "" then return false end
  host.MyWebSocket.Instance:SendMsg(text)
  return true
end

-- Called every frame: reconnects after a lost connection.
function M.update()
  if state == "waiting" and now() >= retryAt then connect() end
end

return M
