using Engine;

namespace Desktop;

// What starts in the world once the host is up: registers scenes and loads the first. Prepare runs
// before the host is made (it may point the host at built content); Dispose after it is gone.
public interface IBoot : IDisposable
{
    void Prepare(HostOptions options) { }

    void Boot();

    void IDisposable.Dispose() { }
}
