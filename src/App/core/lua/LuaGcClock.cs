namespace AppFramework.Lua;

// When the VM's housekeeping is due: strictly more than the interval after the last tick.
internal sealed class LuaGcClock(float interval)
{
    public float LastGcTime { get; private set; }

    public bool Due(float now) => now - LastGcTime > interval;

    public void Ticked(float now) => LastGcTime = now;
}
