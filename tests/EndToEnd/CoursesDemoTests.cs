/*
 * Runs the courses demo in a real window, waits until the course list is up, takes a screenshot
 * and judges each row's state by its background colour. The demo is prepared before the window is
 * made and booted after it. Host and demo are closed before the picture is read back from its
 * file.
 */
using System.Diagnostics;
using AppFramework.Lua;
using Desktop;
using Engine;
using TestSupport;

namespace EndToEnd;

// The courses demo in a real window: the signed-in child's course list, studied, next and locked.
public sealed class CoursesDemoTests : IDisposable
{
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "endtoend-screenshots");

    private readonly string data = Directory.CreateTempSubdirectory("courses-demo-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    /// <summary>
    /// False until the list's mediator is registered, and after that whatever the script's IsShown
    /// says; the Lua facade is only reached once the mediator exists.
    /// </summary>
    private static bool ListShown() =>
        AppFacade.GetInstance().RetrieveMediator("CourseSelect/V/CourseListMediator") is LuaMediator list
        && ((LuaFacade)AppFacade.GetInstance().LuaFacade!).GetLuaFunction<Func<bool>>(list.Script, "IsShown")!();

    private static int Count(Texture2D image, float x, float y, float w, float h, byte r, byte g, byte b) =>
        ScreenPixels.Count(image, x, y, w, h, r, g, b, 6);

    [WindowFact]
    public void The_demo_shows_the_course_list_with_studied_next_and_locked_courses()
    {
        Directory.CreateDirectory(ShotFolder);
        // The root is shared by the whole process, so views left by earlier tests would otherwise
        // show up in the screenshot.
        Gui.GRoot.Instance.RemoveChildren(dispose: true);
        var shot = Path.Combine(ShotFolder, "courses.png");
        var options = new HostOptions { DataPath = data, ConsoleLog = false };
        var demo = Demos.Create("courses");
        demo.Prepare(options);
        // Prepare moves the data path into the demo's own subfolder, which is why it has to run
        // before the host reads the options.
        Assert.Equal(Path.Combine(data, CoursesDemo.DataFolder), options.DataPath);
        using (var host = new DesktopHost(options))
        using (demo)
        {
            ContentPaths.LoadDefaultFont();
            demo.Boot();
            // Real time, since the number of frames a window draws until the server has answered
            // is not fixed.
            var clock = Stopwatch.StartNew();
            while (!ListShown() && clock.Elapsed < TimeSpan.FromSeconds(60)) host.Frame();
            Assert.True(ListShown(), "the course list never showed");
            host.Run(frames: 20, screenshot: shot);
        }

        var image = Texture2D.FromImage(File.ReadAllBytes(shot))!;
        Assert.True(Count(image, 0, 0, 1920, 150, 0x4A, 0x7B, 0xD0) > 20000, "no header bar");
        // Rows 1-2 studied (green), row 3 next (warm), rows 4-6 locked (grey); 146 units apart from 180.
        Assert.True(Count(image, 700, 200, 600, 90, 0xDD, 0xF5, 0xE3) > 5000, "the first course is not shown as studied");
        // Each probe starts 20 units below its row's top: row 2 is at 180 + 146 = 326, so 346, and
        // row 6 at 180 + 5 * 146 = 910, so 930.
        Assert.True(Count(image, 700, 346, 600, 90, 0xDD, 0xF5, 0xE3) > 5000, "the second course is not shown as studied");
        Assert.True(Count(image, 700, 492, 600, 90, 0xFF, 0xF1, 0xD6) > 5000, "the third course is not shown as the next");
        Assert.True(Count(image, 700, 930, 600, 90, 0xE4, 0xE7, 0xED) > 5000, "the last course is not shown as locked");
    }
}
