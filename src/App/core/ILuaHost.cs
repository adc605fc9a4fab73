// What the facade needs of the Lua host: its boot sequence and its teardown.
public interface ILuaHost
{
    void StartUp();
    void ShutDown();
}
