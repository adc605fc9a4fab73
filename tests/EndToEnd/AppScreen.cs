using AppFramework.Lua;
using Gui;

namespace EndToEnd;

// What is on the app's screen, read from the UI toolkit's tree.
public static class AppScreen
{
    public const string HomeMediator = "Game/Home/HomeMediator";

    public static GComponent? Home =>
        AppFacade.GetInstance().RetrieveMediator(HomeMediator) is LuaMediator { ViewComponent: GComponent view } ? view : null;

    public static bool FirstScreenUp =>
        Home is not null
        && (!AppFacade.GetInstance().HasSystem("Planet.PlanetSystem") || AppFacade.GetInstance().RetrieveMediator<Planet.PlanetMediator>() is not null)
        && AppFacade.GetInstance().RetrieveMediator<Loading.LoadingMediator>() is null;

    public static string? Text(GComponent view, string name) => view.GetChild(name)?.Text;

    // The open dialog whose title is the given text, if any.
    public static GComponent? Dialog(string title) =>
        GRoot.Instance.Children.OfType<GComponent>().LastOrDefault(c => c.GetChild("Title")?.Text == title);

    public static void Confirm(GComponent dialog) =>
        (dialog.GetChild("confirmBtn") as GButton ?? throw new InvalidOperationException("The dialog has no confirm button.")).FireClick();
}
