/*
 * Starts a LuaFacade with the shipped start-up script, first as it stands and then with one name
 * misspelt. The results are read from the captured log and from the systems registered in the app.
 * Together the tests show that a wrong name is reported and does not stop the others on the list.
 */
using AppFramework.Lua;
using Engine;

namespace App.Tests.Lua;

// The scripts' start-up list: every part it names must be a part of the core.
[Collection(LuaCollection.Name)]
public sealed class StartupListTests : LuaHostTest
{
    /// <summary>
    /// The opening of the logged error; it must match the facade's wording, or the check for
    /// absence would pass without testing anything.
    /// </summary>
    const string ListError = "LuaFacade OnCreate: the start-up list names ";

    /// <summary>
    /// Reads the script from the content folder, so the tests follow the list as it is edited.
    /// </summary>
    static string ShippedFacade() => File.ReadAllText(Path.Combine(FolderScriptSource.FindContent()!.Root, "LuaFacade.lua"));

    [Fact]
    public void The_shipped_list_names_only_parts_of_the_core_and_registers_the_course_system()
    {
        Scripts.Install();
        var facade = new LuaFacade();

        facade.StartUp();

        Assert.DoesNotContain(Logs.Messages(LogType.Error), m => m.StartsWith(ListError));
        Assert.True(App.HasSystem("CSCourseDataSystem.CSCourseSystem"));
        Assert.NotNull(App.RetrieveProxy<CSCourseDataSystem.CourseDataProxy>());
        Assert.True(Logs.Contains(LogType.Log, "LuaFacade OnCreate: registered Loading.LoadingSystem"));
        facade.ShutDown();
    }

    [Theory]
    [InlineData("CSCourseDataSystem.CSCourseSystem", "CSCourseDataSystem.CSCourseDataSystem")]
    [InlineData("Loading.LoadingSystem", "Loading.LoadinSystem")]
    [InlineData("ConfigProxy", "ConfigProxi")]
    public void A_misspelt_name_is_an_error_in_the_log_and_the_rest_still_start(string name, string misspelt)
    {
        // Replace returns the text unchanged when the name is absent, so this check shows at once
        // that a row is out of date. The quotes limit the match to the whole name.
        Assert.Contains('"' + name + '"', ShippedFacade());
        Scripts.Script("LuaFacade", ShippedFacade().Replace('"' + name + '"', '"' + misspelt + '"')).Install();
        var facade = new LuaFacade();

        facade.StartUp();

        // The full message is compared: for Loading.LoadinSystem it is the prefix, that name, then
        // the closing words.
        Assert.Contains(ListError + misspelt + ", which the core does not have", Logs.Messages(LogType.Error));
        Assert.True(App.HasSystem("NetworkSystem"));
        Assert.True(App.HasSystem("Download.System"));
        facade.ShutDown();
    }
}
