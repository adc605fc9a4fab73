-- Undoes Hotfix at shut-down: every slot that Hotfix filled is emptied again.
for _, entry in ipairs(Patches or {}) do
    hotfix(entry[1], entry[2], nil)
end
Patches = nil
CS.Engine.Debug.Log("RemoveHotfix: patches removed")
