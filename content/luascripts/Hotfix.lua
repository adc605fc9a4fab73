-- The hot-patch script: runs at every start-up in the Lua facade's environment ("this" is the
-- facade). Each entry of Patches is { class full name, method name, function }; the function
-- takes the place of every overload of that method. RemoveHotfix empties the same slots.
Patches = {}

for _, entry in ipairs(Patches) do
    hotfix(entry[1], entry[2], entry[3])
end
CS.Engine.Debug.Log("Hotfix: " .. #Patches .. " patches installed")
