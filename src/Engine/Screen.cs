namespace Engine;

public static class Screen
{
    public static int width => World.Current.ScreenWidth;
    public static int height => World.Current.ScreenHeight;

    // The part of the screen not covered by notches or rounded corners: the whole window on the desktop.
    public static Rect safeArea => World.Current.SafeArea ?? new Rect(0, 0, width, height);

    public static float dpi => 96f;

    // -1 (SleepTimeout.NeverSleep) keeps the screen awake.
    public static int sleepTimeout
    {
        get => World.Current.SleepTimeout;
        set => World.Current.SleepTimeout = value;
    }
}
