// The sorting orders of the screen layers: a higher one draws above a lower one.
[AppFramework.Lua.LuaOpen]
public static class UISortingOrder
{
    public const int Top = 999;
    public const int Dialog = 300;
    public const int Loading = 200;
    public const int Store = 100;
    public const int Login = 100;
    public const int Tutorial = 99;
    public const int CourseSelect = 20;
    public const int Panel = 10;
    public const int Default = 0;
}
