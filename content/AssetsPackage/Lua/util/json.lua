-- Just enough JSON for the game server's answers: decode objects, arrays, strings, numbers, booleans and null
-- (null becomes nil), and encode strings and flat tables of strings, numbers and booleans.
local M = {}

local escapes = { ['"'] = '"', ["\\"] = "\\", ["/"] = "/", b = "\b", f = "\f", n = "\n", r = "\r", t = "\t" }

local function fail(text, pos, what)
  error(string.format("json: %s at character %d", what, pos), 0)
end

local function skip(text, pos)
  local _, last = string.find(text, "^[ \t\r\n]*", pos)
  return last + 1
end

local function utf8char(code)
  return utf8.char(code)
end

local decodeValue

local function decodeString(text, pos)
  local parts, i = {}, pos + 1
  while true do
    local c = string.sub(text, i, i)
    if c == "" then fail(text, i, "unterminated string") end
    if c == '"' then return table.concat(parts), i + 1 end
    if c == "\\" then
      local e = string.sub(text, i + 1, i + 1)
      if e == "u" then
        local hex = string.sub(text, i + 2, i + 5)
        if not string.match(hex, "^%x%x%x%x$") then fail(text, i, "bad \\u escape") end
        local code = tonumber(hex, 16)
        -- A surrogate pair carries one character outside the basic plane.
        if code >= 0xD800 and code <= 0xDBFF and string.sub(text, i + 6, i + 7) == "\\u" then
          local low = tonumber(string.sub(text, i + 8, i + 11), 16)
          if low and low >= 0xDC00 and low <= 0xDFFF then
            code = 0x10000 + (code - 0xD800) * 0x400 + (low - 0xDC00)
            i = i + 6
          end
        end
        parts[#parts + 1] = utf8char(code)
        i = i + 6
      elseif escapes[e] then
        parts[#parts + 1] = escapes[e]
        i = i + 2
      else
        fail(text, i, "bad escape")
      end
    else
      local run = string.match(text, '^[^"\\]+', i)
      parts[#parts + 1] = run
      i = i + #run
    end
  end
end

local function decodeArray(text, pos)
  local list, i = {}, skip(text, pos + 1)
  if string.sub(text, i, i) == "]" then return list, i + 1 end
  while true do
    local value
    value, i = decodeValue(text, i)
    list[#list + 1] = value
    i = skip(text, i)
    local c = string.sub(text, i, i)
    if c == "]" then return list, i + 1 end
    if c ~= "," then fail(text, i, "expected , or ]") end
    i = skip(text, i + 1)
  end
end

local function decodeObject(text, pos)
  local object, i = {}, skip(text, pos + 1)
  if string.sub(text, i, i) == "}" then return object, i + 1 end
  while true do
    if string.sub(text, i, i) ~= '"' then fail(text, i, "expected a member name") end
    local key
    key, i = decodeString(text, i)
    i = skip(text, i)
    if string.sub(text, i, i) ~= ":" then fail(text, i, "expected :") end
    local value
    value, i = decodeValue(text, skip(text, i + 1))
    object[key] = value
    i = skip(text, i)
    local c = string.sub(text, i, i)
    if c == "}" then return object, i + 1 end
    if c ~= "," then fail(text, i, "expected , or }") end
    i = skip(text, i + 1)
  end
end

decodeValue = function(text, pos)
  local c = string.sub(text, pos, pos)
  if c == "{" then return decodeObject(text, pos) end
  if c == "[" then return decodeArray(text, pos) end
  if c == '"' then return decodeString(text, pos) end
  for word, value in pairs({ ["true"] = true, ["false"] = false }) do
    if string.sub(text, pos, pos + #word - 1) == word then return value, pos + #word end
  end
  if string.sub(text, pos, pos + 3) == "null" then return nil, pos + 4 end
  local number = string.match(text, "^-?%d+%.?%d*[eE]?[-+]?%d*", pos)
  if number and tonumber(number) then return tonumber(number), pos + #number end
  fail(text, pos, "unexpected character")
end

-- The value in text; raises an error naming the position when text is not JSON.
function M.decode(text)
  if type(text) ~= "string" then error("json: expected a text, got " .. type(text), 0) end
  local value, pos = decodeValue(text, skip(text, 1))
  pos = skip(text, pos)
  if pos <= #text then fail(text, pos, "trailing characters") end
  return value
end

local function encodeString(s)
  return '"' .. string.gsub(s, '[%c"\\]', function(c)
    if c == '"' then return '\\"' end
    if c == "\\" then return "\\\\" end
    return string.format("\\u%04x", string.byte(c))
  end) .. '"'
end

-- A flat table (string keys; string, number or boolean values) or a single value as JSON text; keys sorted.
function M.encode(value)
  local kind = type(value)
  if kind == "string" then return encodeString(value) end
  if kind == "number" or kind == "boolean" then return tostring(value) end
  if kind ~= "table" then error("json: cannot encode a " .. kind, 0) end
  local keys = {}
  for k in pairs(value) do keys[#keys + 1] = tostring(k) end
  table.sort(keys)
  local members = {}
  for _, k in ipairs(keys) do members[#members + 1] = encodeString(k) .. ":" .. M.encode(value[k]) end
  return "{" .. table.concat(members, ",") .. "}"
end

return M
