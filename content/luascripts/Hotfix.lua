-- The hot-patch script: runs at every start-up in the Lua facade's environment ("this" is the
-- facade). Each entry of Patches is { class full name, method name, function }; the function
-- takes the place of every overload of that method (".ctor": runs after every constructor) and
-- gets the object first (for an instance method), then the arguments. Inside a patch, hotfix_private(self) reaches the
-- class's own non-public members (view.field, view.field = v, view:Method(...)) and
-- hotfix_base(self, method, ...) runs the inherited code of an override. RemoveHotfix empties the
-- same slots.
Patches = {}

for _, entry in ipairs(Patches) do
    hotfix(entry[1], entry[2], entry[3])
end
CS.Engine.Debug.Log("Hotfix: " .. #Patches .. " patches installed")
