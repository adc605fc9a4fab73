/*
 * Gives typed access to the shared view and removes its mediators over a copy of their names.
 */
using Mvc;

public class AppView : View
{
    public static AppView GetInstance(Func<AppView> factory) => (AppView)View.GetInstance(factory);

    public static void PurgeInstance() => instance = null;

    public void RemoveAllMediators()
    {
        foreach (var name in mediatorMap.Keys.ToArray()) RemoveMediator(name);
    }
}
