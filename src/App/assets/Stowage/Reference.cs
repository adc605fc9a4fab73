using AppFramework.Lua;

namespace Plugins.Stowage;

// Counts holders; what nobody counts any more is unloaded by the pump.
[NoHotfix]
public class Reference
{
    public int refCount;

    public void Retain() => refCount++;

    public virtual void Release() => refCount--;

    public bool IsUnused() => refCount <= 0;
}
