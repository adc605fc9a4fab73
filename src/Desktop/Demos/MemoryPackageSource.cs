using System.Text;
using Gui;

namespace Desktop;

// A UI package held in memory, for a demo that needs no content build.
public sealed class MemoryPackageSource(IReadOnlyDictionary<string, string> files) : IPackageSource
{
    public byte[]? ReadFile(string name) => files.TryGetValue(name, out var text) ? Encoding.UTF8.GetBytes(text) : null;

    public void Unload() { }
}
