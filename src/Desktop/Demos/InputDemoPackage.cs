/*
 * Supplies the input demo's interface as in-memory XML, which InputDemo.Boot registers through a
 * MemoryPackageSource before the scene builds Main. InputDemo.Build then fills the list, and
 * InputDemoControl.LateUpdate writes scroll position and field of view into the status text.
 * Markup and code are joined by names, so a rename must be made on both sides.
 */
namespace Desktop;

// The input demo's UI package: a panel with a title and a scrolling list of lessons, and a status line.
public static class InputDemoPackage
{
    /// <summary>
    /// Keys are the names MemoryPackageSource.ReadFile looks up; others give null. Without a child
    /// named list, Build throws; without status, LateUpdate just returns. Sixteen rows of 110 with
    /// 15 gaps of 16 take 2000 units against the list's height of 720, leaving 1280 to scroll.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Files = new Dictionary<string, string>
    {
        ["package.xml"] = """
            <package name="InputDemo">
              <component name="Main"/>
              <component name="Lesson"/>
            </package>
            """,
        ["Main.xml"] = """
            <component size="1920,1080" opaque="false">
              <displayList>
                <graph name="panel" xy="60,110" size="640,860" type="rect" fill="#FFF8EC" stroke="#F2A33A" strokeWidth="6" corner="40"/>
                <text name="title" xy="100,130" size="560,70" text="课程列表" fontSize="48" color="#7A4A12" align="center"/>
                <list name="list" xy="100,220" size="560,720" defaultItem="Lesson" lineGap="16" scroll="vertical" scrollStep="100"/>
                <graph name="bar" xy="760,40" size="1100,84" type="rect" fill="#FFFFFFCC" corner="42"/>
                <richtext name="status" xy="800,54" size="1040,60" fontSize="36" color="#3A3A5A" vars="true"
                          text="[b]列表[/b] [color=#E0457B]{pos=0}[/color]   [b]视野[/b] [color=#2A7AD0]{fov=55}°[/color]"/>
              </displayList>
            </component>
            """,
        ["Lesson.xml"] = """
            <component size="560,110" extension="button">
              <controller name="button" pages="up,down"/>
              <displayList>
                <graph name="face" size="560,110" type="rect" fill="#6FB7F2" corner="30"/>
                <graph name="down" size="560,110" type="rect" fill="#3E8FD8" corner="30" visibleOn="button:down"/>
                <text name="title" size="560,110" fontSize="44" color="#FFFFFF" align="center" valign="middle"/>
              </displayList>
            </component>
            """,
    };
}
