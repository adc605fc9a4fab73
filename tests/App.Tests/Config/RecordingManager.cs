/*
 * Config manager without rows that writes OnRegister and OnRemove to the caller's list and names
 * itself through GetAll.
 */
using global::Config;

namespace App.Tests.Configuration;

internal sealed class RecordingManager(string name, List<string> journal) : IConfigManager
{
    public object? GetConfig(int id) => null;

    public bool HasConfig(int id) => false;

    public object[]? GetAll() => [name];

    public void OnRegister() => journal.Add(name + ".OnRegister");

    public void OnRemove() => journal.Add(name + ".OnRemove");
}
