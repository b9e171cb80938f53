-- The design-data tables from Data/design_data.zip: tab-separated text, a header row naming the columns.
local log = require("util.log")

local M = { loaded = false, tables = {} }

local waiting = {}

-- Rows of a table text as a list of { column = value } (values stay text).
function M.parse(text)
  local rows, header = {}, nil
  for line in string.gmatch(text, "[^\n]+") do
    line = string.gsub(line, "\r$", "")
    if line ~= "" then
      local cells = {}
      for cell in string.gmatch(line .. "\t", "([^\t]*)\t") do cells[#cells + 1] = cell end
      if header == nil then
        header = cells
      else
        local row = {}
        for i, name in ipairs(header) do row[name] = cells[i] or "" end
        rows[#rows + 1] = row
      end
    end
  end
  return rows
end

-- A key/value table (columns "key" and "value") as a map.
function M.keyValues(name)
  local map = {}
  for _, row in ipairs(M.tables[name] or {}) do map[row.key] = row.value end
  return map
end

-- Calls fn once the tables are in (at once when they already are).
function M.whenLoaded(fn)
  if M.loaded then fn() else waiting[#waiting + 1] = fn end
end

-- Asks the host for the archive; each entry arrives as (name, text), then the completion.
function M.load()
  local present, dataMgr = pcall(function() return host.DataMgr end)
  if not present or dataMgr == nil then
    log.warn("design data: the host has no DataMgr; the lobby shows no tip or counters")
    return
  end
  dataMgr.UnZipExcelData(
    log.guard("tables.entry", function(name, text)
      local key = string.gsub(name, "%.txt$", "")
      M.tables[key] = M.parse(text)
    end),
    log.guard("tables.done", function()
      M.loaded = true
      local count = 0
      for _ in pairs(M.tables) do count = count + 1 end
      log.info("design data: " .. count .. " tables")
      for _, fn in ipairs(waiting) do fn() end
      waiting = {}
    end))
end

return M
