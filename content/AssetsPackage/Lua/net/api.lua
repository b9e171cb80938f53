-- The game server's HTTP endpoints. The server is the host the content came from (the embedded server by default);
-- the persistent setting "gameServerUrl" points the game elsewhere.
local json = require("util.json")
local log = require("util.log")

local M = {}

local STATUS_PATH = "/api/status"
local LOGIN_PATH = "/api/login"
local LEADERBOARD_PATH = "/api/leaderboard"

-- Scheme and host of a URL: "http://127.0.0.1:8080/qel_res/new/edit/" gives "http://127.0.0.1:8080".
function M.origin(url)
  return string.match(url or "", "^(%a[%w+.-]*://[^/?#]+)")
end

function M.baseUrl()
  local contentFolder = host.GameLaunch.Instance:GetDownLoadUrl("")
  local fallback = M.origin(contentFolder) or ""
  return host.Tools.getPrefsValue("gameServerUrl", fallback)
end

-- What an error status means for the player: 404 is a server without the game's endpoints (static content only).
function M.statusError(code)
  if code == 404 then return "the game server is not available here: HTTP 404" end
  return "the game server answered with an error: HTTP " .. code
end

-- Turns an answer into a table; an error status, or a body that is not a JSON object, is reported through onError.
local function answer(what, onOk, onError)
  return log.guard(what .. ".ok", function(body)
    local code = host.HttpMgr.getInstance().responseCode
    if type(code) == "number" and code ~= 0 and (code < 200 or code >= 300) then
      onError(M.statusError(code))
      return
    end
    local ok, decoded = pcall(json.decode, body)
    if not ok or type(decoded) ~= "table" then
      onError("the server sent an unreadable answer")
      return
    end
    onOk(decoded)
  end)
end

local function failure(what, onError)
  return log.guard(what .. ".error", function(message)
    log.warn(what .. " failed: " .. tostring(message))
    -- The client's failure text carries a stack trace; its first line says what went wrong.
    onError(string.match(tostring(message), "^[^\r\n]*"))
  end)
end

-- GET /api/status: onOk({ server, online, time, motd }) or onError(text).
function M.status(onOk, onError)
  host.HttpMgr.getInstance():GetRequest(M.baseUrl() .. STATUS_PATH, answer("status", onOk, onError), failure("status", onError))
end

-- POST /api/login with { "name": name }: onOk({ ok, name, greeting, token } or { ok = false, error }) or onError(text).
function M.login(name, onOk, onError)
  local body = json.encode({ name = name })
  host.HttpMgr.getInstance():PostRequest(M.baseUrl() .. LOGIN_PATH, body, answer("login", onOk, onError), failure("login", onError))
end

-- Percent-encodes a query value.
local function queryValue(text)
  return (string.gsub(tostring(text), "[^%w%-_%.~]", function(c) return string.format("%%%02X", string.byte(c)) end))
end

-- GET /api/leaderboard?name=...: onOk({ entries = { { rank, name, score, me }, ... }, nextEventIn }) or onError(text).
function M.leaderboard(name, onOk, onError)
  local url = M.baseUrl() .. LEADERBOARD_PATH
  if name and name ~= "" then url = url .. "?name=" .. queryValue(name) end
  host.HttpMgr.getInstance():GetRequest(url, answer("leaderboard", onOk, onError), failure("leaderboard", onError))
end

return M
