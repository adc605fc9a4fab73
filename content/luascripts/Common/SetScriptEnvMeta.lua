-- Runs for every scripted part before and after its own script, in a table holding
-- "this" (the part), "scriptEnv" (its environment) and "global" (the global table).
-- The environment sees the globals through itself as metatable, and the part as "this".
scriptEnv.this = this
scriptEnv.__index = global
global.setmetatable(scriptEnv, scriptEnv)
