using AppFramework.Lua;
using Gui;
using Planet;

namespace EndToEnd;

// The screens the roads pass, read from the app's registries and the UI toolkit's tree.
public static class RoadScreens
{
    public const string CourseList = "CourseSelect/V/CourseListMediator";
    public const string MainPage = "MainPage/V/MainPageMediator";

    private static AppFacade Facade => AppFacade.GetInstance();

    public static PlanetMediator? Galaxy => Facade.RetrieveMediator<PlanetMediator>();

    public static PlanetManager? Bodies => Facade.RetrieveSystem<PlanetSystem>()?.GetPlanetManager();

    // The galaxy with its bodies, standing still, no overlay over it.
    public static bool GalaxyStands =>
        AppScreen.FirstScreenUp && Galaxy?.View is not null && Bodies?.Bodies.Count > 0 && PlanetSystem.Controller is { IsFlying: false };

    public static GComponent? View(string mediator) =>
        Facade.RetrieveMediator(mediator) is LuaMediator { ViewComponent: GComponent view } ? view : null;

    // Course selection with its list drawn from the server's reply.
    public static bool CoursesShown => Facade.RetrieveMediator(CourseList) is LuaMediator list
        && ((LuaFacade)Facade.LuaFacade!).GetLuaFunction<Func<bool>>(list.Script, "IsShown")!();

    public static GComponent? Course(int courseId) => View(CourseList)?.GetChild("courses") is GList list
        ? list.Children.OfType<GComponent>().FirstOrDefault(c => c.Name == "course" + courseId)
        : null;

    public static bool LoadingUp => Facade.RetrieveMediator<Loading.LoadingMediator>() is not null;

    // Every dialog, gate and panel standing on the UI root above the screens.
    public static IEnumerable<string> Overlays =>
        GRoot.Instance.Children.OfType<GComponent>().Select(c => c.GetChild("Title")?.Text).OfType<string>();
}
