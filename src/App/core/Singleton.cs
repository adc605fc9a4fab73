/// <summary>
/// Keeps one lazily made T for each type argument.
/// </summary>
public class Singleton<T> where T : class, new()
{
    private static T? _instance;

    public static T GetInstance() => _instance ??= new T();
}
