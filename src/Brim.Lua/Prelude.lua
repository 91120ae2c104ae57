-- Runs once in every environment, before any script. It receives the error marker, a light userdata that only C#
-- can make, and returns the helpers that the runtime builds the bindings with. Scripts never see the marker, these
-- helpers or the binding tables: they are reached only through upvalues, and the debug library that could read
-- upvalues is cut down to its traceback below.
local MARK = ...
local error, select, setmetatable, rawset, tostring, load, ipairs, pairs, next, concat =
      error, select, setmetatable, rawset, tostring, load, ipairs, pairs, next, table.concat
local traceback = debug.traceback

local H = {}

-- Message handler of every protected call made from C#: the message and the stack trace, kept apart.
function H.handler(e)
  return { tostring(e), traceback(nil, 2) }
end

-- A C# wrapper never raises a Lua error itself (a longjmp over managed frames kills the runtime). On failure it
-- returns MARK and the message, and these stubs raise the error here, in Lua, at the script's call site. A wrapper
-- that returns at most one value on success leaves the second result nil, so the message alone tells a failure.
local function check(r, ...)
  if r == MARK then error((...), 2) end
  return r, ...
end

-- A member that takes a fixed number of arguments gets a stub of that arity: a vararg function costs more to call
-- than the C call it wraps. Stubs of one shape come from one compiled maker.
local makers = {}

-- classCall: the stub is a class table's __call, whose first argument (the class table) the C function never gets.
local function maker(arity, results, classCall)
  local key = arity * 4 + (results <= 1 and 0 or 1) + (classCall and 2 or 0)
  local m = makers[key]
  if m == nil then
    local names = {}
    for i = 1, arity do names[i] = "a" .. i end
    local list = concat(names, ", ")
    local params = classCall and (arity > 0 and "_, " .. list or "_") or list
    local body = results <= 1
      and "local r, e = f(" .. list .. ") if e then error(e, 2) end return r"
      or "return check(f(" .. list .. "))"
    m = load("local f, error, check = ... return function(" .. params .. ") " .. body .. " end", "=stub", "t")
    makers[key] = m
  end
  return m
end

-- arity < 0: the member's overloads take different numbers of arguments, and the C function counts them.
function H.stub(f, results, arity)
  if arity >= 0 then return maker(arity, results)(f, error, check) end
  if results <= 1 then
    return function(...)
      local r, e = f(...)
      if e then error(e, 2) end
      return r
    end
  end
  return function(...) return check(f(...)) end
end

-- A property getter is called by its objects' __index, a C function, with no Lua function in between. Its failure
-- cannot be raised there; the C function stores the message in this closer and marks it to be closed, and Lua
-- closes it as the C function returns: the error is raised here, at the script's line (level 3, past this function
-- and the C function).
local closer = setmetatable({ false }, {
  __close = function(c)
    local m = c[1]
    c[1] = false
    error(m, 3)
  end,
})

-- One entry per C# type. Lookups must cost one raw table read, so each entry's tables are flat: they hold the
-- type's own members and every inherited one. A member added to a base later is copied down to each derived type
-- that does not declare that name itself.
local KINDS = { "methods", "getters", "setters", "sgetters", "ssetters" }

local function copy(t)
  local c = {}
  for k, v in pairs(t) do c[k] = v end
  return c
end

local function spread(entry, kind, name, value)
  entry[kind][name] = value
  if kind == "getters" then
    entry.members[name] = value
    entry.mt.__index = entry.indexer
  elseif kind == "methods" and entry.getters[name] == nil then
    entry.members[name] = value
  end
  for _, child in ipairs(entry.children) do
    if child.own[kind][name] == nil then spread(child, kind, name, value) end
  end
end

local function add(entry, kind, name, value)
  entry.own[kind][name] = value
  spread(entry, kind, name, value)
end

function H.newType(name, base, gc, tostr, eq, makeIndex)
  local entry = { own = {}, children = {} }
  for _, kind in ipairs(KINDS) do
    entry.own[kind] = {}
    entry[kind] = base ~= nil and copy(base[kind]) or {}
  end
  -- What the indexer looks up: getters and methods in one table, a getter winning over a method of its name.
  entry.members = base ~= nil and copy(base.members) or {}
  if base ~= nil then base.children[#base.children + 1] = entry end
  local methods, getters, setters, sgetters, ssetters =
        entry.methods, entry.getters, entry.setters, entry.sgetters, entry.ssetters
  local baseClass = base ~= nil and base.class or nil

  -- Methods are found with no call at all: the methods table is the objects' __index. Only a type with properties
  -- needs a function there, since a property's value depends on the object.
  entry.indexer = makeIndex(entry.members, closer)
  entry.mt = {
    __name = name,
    __metatable = false,
    __gc = gc,
    __tostring = tostr,
    __eq = eq,
    __index = next(getters) == nil and methods or entry.indexer,
    __newindex = function(self, k, v)
      local s = setters[k]
      if s == nil then error("cannot set '" .. tostring(k) .. "' of " .. name, 2) end
      local r, e = s(self, v)
      if e then error(e, 2) end
    end,
  }

  entry.classMt = {
    __metatable = false,
    __tostring = function() return name end,
    __index = function(_, k)
      local g = sgetters[k]
      if g ~= nil then
        local v, e = g()
        if e then error(e, 2) end
        return v
      end
      if baseClass ~= nil then return baseClass[k] end
      return nil
    end,
    __newindex = function(_, k, v)
      local s = ssetters[k]
      if s == nil then error("cannot set '" .. tostring(k) .. "' of " .. name, 2) end
      local r, e = s(v)
      if e then error(e, 2) end
    end,
  }
  entry.class = setmetatable({}, entry.classMt)
  return entry
end

function H.method(entry, name, f, results, arity) add(entry, "methods", name, H.stub(f, results, arity)) end
function H.static(entry, name, f, results, arity) rawset(entry.class, name, H.stub(f, results, arity)) end
function H.getter(entry, name, f) add(entry, "getters", name, f) end
function H.setter(entry, name, f) add(entry, "setters", name, f) end
function H.staticGetter(entry, name, f) add(entry, "sgetters", name, f) end
function H.staticSetter(entry, name, f) add(entry, "ssetters", name, f) end
-- Lua passes the operand of a unary minus twice; the C# operator takes it once.
function H.operator(entry, name, f)
  entry.mt[name] = H.stub(f, 1, name == "__unm" and 1 or 2)
end
function H.value(entry, name, v) rawset(entry.class, name, v) end

function H.constructor(entry, f, arity)
  if arity >= 0 then
    entry.classMt.__call = maker(arity, 1, true)(f, error, check)
    return
  end
  entry.classMt.__call = function(_, ...)
    local r, e = f(...)
    if e then error(e, 2) end
    return r
  end
end

-- Delegate objects are called like functions.
function H.callable(entry) entry.mt.__call = entry.own.methods.Invoke end

-- The host's searcher: find(name) gives the chunk and the name it was loaded under, nil and a message when no
-- loader has the module, or MARK and a message when one failed.
function H.searcher(find)
  return function(name)
    local r, e = find(name)
    if r == MARK then error(e, 2) end
    if r == nil then return e end
    return r, e
  end
end

-- Precompiled chunks are not verified by Lua and can corrupt its memory: scripts load source text only.
local function loadText(chunk, chunkname, _, ...)
  if select('#', ...) > 0 then return load(chunk, chunkname, "t", ...) end
  return load(chunk, chunkname, "t")
end

-- Scripts come from downloaded bundles: no processes, no native code, no files, no environment variables, and no
-- debug access to upvalues, locals, the registry or metatables.
function H.sandbox(G, find)
  G.dofile, G.loadfile, G.load = nil, nil, loadText
  local os = G.os
  for _, k in ipairs { "execute", "exit", "getenv", "remove", "rename", "tmpname", "setlocale" } do os[k] = nil end
  local package = G.package
  package.loadlib, package.searchpath = nil, nil
  package.path, package.cpath = "", ""
  local searchers = package.searchers
  for i = #searchers, 2, -1 do searchers[i] = nil end
  searchers[2] = H.searcher(find)
  local debug = { traceback = traceback }
  G.debug, package.loaded.debug = debug, debug
end

return H
